using System.Collections;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Physics;
using Wisp.Engine.Sequences;
using Wisp.Engine.Services;
using Wisp.Game.Hazards.Mechanisms;

namespace Wisp.Game.Player;

/// <summary>A possessed mammoth: steered like any object; its release action pushes the ice block ahead, and running into a block smashes it.</summary>
public class ControllableMammoth : ControllableEntity
{
    public LayerMask mask;
    public Node? iceExplosion;

    /// <summary>Seconds from the attack to the push, so the push lands with the animation's blow.</summary>
    public const float PushDelay = 0.15f;

    /// <summary>The push probe: a sphere of this radius from this high above the mammoth, this far along its facing.</summary>
    public const float PushRadius = 0.25f;
    public const float PushHeight = 1f;
    public const float PushReach = 2.4f;

    private readonly WaitSeconds _pushWait = Wait.Seconds(PushDelay);

    /// <summary>The attack animation, then a push of the block ahead.</summary>
    public override void DoReleaseAction()
    {
        base.DoReleaseAction();
        StartSequence(PushBlock());
    }

    private IEnumerator PushBlock()
    {
        Haptics.Current.LightImpact();
        yield return _pushWait;
        var origin = Position + Vector3.UnitY * PushHeight;
        if (!Physics.SphereCast(origin, PushRadius, Node.Forward, out var hit, PushReach, mask)) yield break;
        var block = hit.node.GetComponent<MovableCubeBehaviour>();
        if (Alive(block)) block.Push(Position);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        var block = collision.node.GetComponent<MovableCubeBehaviour>();
        if (!Alive(block)) return;
        block.Explode();
        var node = block.Node;
        node.SetActive(false);
        if (Alive(iceExplosion)) Objects.Instantiate(iceExplosion, node.Position, iceExplosion.Rotation);
        Haptics.Current.LightImpact();
    }
}
