using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Wisp.Engine.Physics;

/// <summary>
/// Cleans the contact normals of bodies whose position is frozen along an axis (characters held at
/// their height). The solver divides by each contact direction's reach into the free axes; a wall's
/// normal carrying float noise of 1e-13 leaves one friction direction almost exactly along the
/// frozen axis, its reach squared falls below the smallest normal float, the division gives
/// infinity and the next step turns the body's position into NaN. With the noise gone that
/// direction lies exactly on the frozen axis and the solver skips it, as it does for a clean wall.
/// </summary>
internal sealed class LockedAxisContactFilter : INarrowPhaseFilter
{
    /// <summary>Normal components smaller than this are noise of the collision query, not a slope.</summary>
    internal const float Noise = 1e-5f;

    private const MotionAxes Linear = MotionAxes.LinearX | MotionAxes.LinearY | MotionAxes.LinearZ;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (!HasLinearLock(shapeA.RigidBody) && !HasLinearLock(shapeB.RigidBody)) return true;
        normal = Clean(normal);
        return true;
    }

    private static bool HasLinearLock(RigidBody? body) =>
        body is not null && body.MotionType == MotionType.Dynamic && (body.AllowedMotion & Linear) != Linear;

    /// <summary>The unit normal with its noise components set to zero.</summary>
    internal static JVector Clean(JVector n)
    {
        bool x = MathF.Abs(n.X) < Noise, y = MathF.Abs(n.Y) < Noise, z = MathF.Abs(n.Z) < Noise;
        if (!x && !y && !z) return n;
        var cleaned = new JVector(x ? 0f : n.X, y ? 0f : n.Y, z ? 0f : n.Z);
        float length = cleaned.Length();
        // A normal made only of noise has no direction to keep.
        return length > 0.5f ? cleaned * (1f / length) : n;
    }
}
