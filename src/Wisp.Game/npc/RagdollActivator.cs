using Wisp.Engine.Core;
using Wisp.Engine.Physics;

namespace Wisp.Game.Npc;

/// <summary>Switches every body under a character between held (kinematic) and simulated.</summary>
public class RagdollActivator : Component
{
    public override void Awake() => SetKinematic(true);

    /// <summary>Lets the ragdoll fall.</summary>
    public void Activate() => SetKinematic(false);

    /// <summary>Holds the ragdoll still.</summary>
    public void Deactivate() => SetKinematic(true);

    private void SetKinematic(bool kinematic)
    {
        foreach (var body in GetComponentsInChildren<Rigidbody>(includeInactive: true))
            body.isKinematic = kinematic;
    }
}
