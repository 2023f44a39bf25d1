using System.Collections;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Events;
using Wisp.Engine.Rendering;
using Wisp.Engine.Sequences;
using Wisp.Engine.Tweens;
using Wisp.Game.Core;

namespace Wisp.Game.Effects;

/// <summary>
/// Turns an object into another: it swells and fades away in a stream of particles while the new
/// object grows in its place, and a ghost inside it moves over to the new one.
/// </summary>
public class Morpher : Component
{
    private const float OriginParticlesTime = 2.5f;
    private const float TargetParticlesTime = 1.5f;

    public Node? otherObject;
    public float morphTime;
    public float finalMorphScale = 3f;
    public Vector3 spawnOffset;
    public float originObjectEmissionRate = 100f;
    public float targetObjectEmissionRate = 200f;
    public GameEvent onMorphCompleted = new();
    public MeshRenderer? selfRenderer;

    /// <summary>Starts the morph.</summary>
    public void Morph()
    {
        selfRenderer = GetComponentInChildren<MeshRenderer>();
        StartSequence(MorphSequence());
    }

    private IEnumerator MorphSequence()
    {
        var node = Node;
        node.TweenScale(finalMorphScale, morphTime).SetEase(Ease.InOutSine).OnComplete(() =>
        {
            node.SetActive(false);
            onMorphCompleted.Invoke();
        });

        var fx = GameManager.get.fxManager;
        var self = selfRenderer;
        if (Alive(fx) && Alive(self)) fx.MakeMorphParticles(self, OriginParticlesTime, originObjectEmissionRate);

        float half = morphTime / 2f;
        // Without a wait the rest runs now: with no morph time the swell ends (and switches this
        // node off, stopping the sequence) on this very frame.
        if (half > 0f) yield return Wait.Seconds(half);

        if (Alive(self))
        {
            var material = self.material;
            Tweens.Alpha(() => material.GetColor(Material.BaseColorProperty),
                c => material.SetColor(Material.BaseColorProperty, c), 0f, half, self);
        }

        if (!Alive(otherObject)) yield break;
        var copy = Objects.Instantiate(otherObject, node.Position + spawnOffset, otherObject.Rotation, node.Parent);
        copy.SetActive(true);

        // The ghost moves over while the copy still has its full size: under a copy scaled to
        // nothing, keeping its place would give it an endless offset and scale once the copy grows.
        var ghost = GameManager.get.currentMainCharacter;
        if (Alive(ghost)) ghost.Node.SetParent(copy, keepWorld: true);

        var fullScale = copy.LocalScale;
        copy.LocalScale = Vector3.Zero;
        copy.TweenScale(fullScale, half);

        var skin = copy.GetComponentInChildren<SkinnedMeshRenderer>();
        if (Alive(fx) && Alive(skin)) fx.MakeMorphParticles(skin, TargetParticlesTime, targetObjectEmissionRate);
    }
}
