using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Game.Player;

namespace Wisp.Game.Hazards.Mechanisms;

/// <summary>A body that level events push or tip over; with <see cref="chainReaction"/> it tips whatever such body it hits, like dominoes.</summary>
public class ForceBehaviour : Component
{
    public Vector3 force;
    public Vector3 torque;
    public bool chainReaction;
    public Rigidbody? selfBody;

    public override void Awake() => selfBody = GetComponent<Rigidbody>();

    /// <summary>Hands the body to physics and pushes it by <see cref="force"/> (world axes).</summary>
    public void ApplyForce()
    {
        if (!Alive(selfBody)) return;
        selfBody.isKinematic = false;
        selfBody.AddForce(force, ForceMode.Impulse);
    }

    /// <summary>Hands the body to physics and tips it by <see cref="torque"/> (its own axes); a toppled thing can no longer be possessed.</summary>
    public void ApplyTorque()
    {
        if (Alive(selfBody))
        {
            selfBody.isKinematic = false;
            selfBody.AddRelativeTorque(torque, ForceMode.Impulse);
        }
        var possessable = GetComponent<Possessable>();
        if (Alive(possessable)) possessable.inmuneToPossesion = true;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (!chainReaction) return;
        var next = collision.node.GetComponent<ForceBehaviour>();
        if (Alive(next)) next.ApplyTorque();
    }
}
