using Wisp.Engine.Core;
using Wisp.Engine.Events;
using Wisp.Engine.Particles;
using Wisp.Engine.Rendering;
using Wisp.Engine.Tweens;

namespace Wisp.Game.Player;

/// <summary>Level-wired change of a model into its ghost form: the old form fades and swells away, the ghost form fades in.</summary>
public class MorphIntoGhostForm : Component
{
    public SkinnedMeshRenderer? originForm;
    public SkinnedMeshRenderer? destinyForm;
    public Node? destinyObject;
    public ParticleSystem? glowingParticles;
    public GameEvent OnFinishMorph = new();

    /// <summary>Plays the change; raises <see cref="OnFinishMorph"/> when the ghost form has faded in.</summary>
    public void MorphIt()
    {
        var origin = originForm;
        var originParent = Alive(origin) ? origin.Node.Parent : null;
        if (Alive(origin))
        {
            var material = origin.material;
            Tweens.Alpha(() => material.color, c => material.color = c, 0f, 0.75f, origin)
                .OnComplete(() =>
                {
                    if (Alive(originParent)) originParent.SetActive(false);
                });
        }

        if (Alive(originParent))
        {
            originParent.TweenScale(45f, 0.5f).SetDelay(0.12f).OnComplete(() =>
            {
                if (Alive(destinyObject)) destinyObject.SetActive(true);
                if (Alive(destinyForm)) destinyForm.Node.SetActive(true);
            });
        }

        var destiny = destinyForm;
        if (Alive(destiny))
        {
            var material = destiny.material;
            Tweens.Alpha(() => material.color, c => material.color = c, 1f, 0.75f, destiny)
                .SetDelay(0.1f)
                .OnComplete(FinishMorph);
        }
        else
        {
            // Without a ghost form the morph still ends when its fade would have.
            Tweens.DelayedCall(0.1f + 0.75f, FinishMorph, this);
        }
    }

    private void FinishMorph()
    {
        if (Alive(glowingParticles)) glowingParticles.Stop();
        OnFinishMorph.Invoke();
    }
}
