using Wisp.Engine.Core;
using Wisp.Engine.Physics;

namespace Wisp.Engine.Tests.PhysicsTests;

/// <summary>Counts the collision-stay notifications its node gets.</summary>
internal sealed class StayCounter : Component
{
    public int Stays;

    public override void OnCollisionStay(Collision c) => Stays++;
}
