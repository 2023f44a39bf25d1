using System.Collections;
using Wisp.Engine.Core;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;
using Wisp.Engine.Sequences;
using Wisp.Game.Player;

namespace Wisp.Game.Minigames;

/// <summary>
/// A one-shot popper: the first thing to touch it uses it up; a possessed balloon bursts, and the
/// ghost comes out at <see cref="exitPosition"/>.
/// </summary>
public class BaloonPoper : Component
{
    public ParticleSystem? explosion;
    public bool alreadyActivated;
    public Node? exitPosition;

    public override void OnTriggerEnter(Collider other)
    {
        if (alreadyActivated) return;
        alreadyActivated = true;
        var node = other.Node;
        var controllable = node.GetComponent<ControllableEntity>();
        if (controllable is not null) controllable.isBeingControlled = false;
        var possessable = node.GetComponent<Possessable>();
        if (possessable is null) return;
        possessable.UnPossess(exitPosition);
        StartSequence(BalloonPop(node));
    }

    private IEnumerator BalloonPop(Node balloon)
    {
        yield return Wait.NextFrame;
        if (!Alive(balloon)) yield break;
        balloon.SetActive(false);
        var burst = explosion;
        if (!Alive(burst)) yield break;
        burst.Node.SetActive(true);
        burst.Node.Position = balloon.Position;
        burst.Play();
    }
}
