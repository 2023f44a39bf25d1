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
/// It also notes which shape pairs really overlapped during the step.
/// </summary>
internal sealed class LockedAxisContactFilter : INarrowPhaseFilter
{
    /// <summary>Normal components smaller than this are noise of the collision query, not a slope.</summary>
    internal const float Noise = 1e-5f;

    /// <summary>How far apart two shapes may be and still count as touching when the solver pushed them apart.</summary>
    internal const float TouchMargin = 0.1f;

    private const MotionAxes Linear = MotionAxes.LinearX | MotionAxes.LinearY | MotionAxes.LinearZ;

    /// <summary>Shape pairs (lower id first) found overlapping since the last <see cref="Overlapped"/> clear.</summary>
    internal HashSet<(ulong, ulong)> Overlapped { get; } = new(64);

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        // Kept so a touch the solver resolves within the step is still told (see PhysicsWorld.ScanContacts). The
        // solver already acts on shapes a hair apart (it bounced a shot off the ghost from under a tenth of a unit).
        if (penetration > -TouchMargin)
        {
            ulong a = shapeA.ShapeId, b = shapeB.ShapeId;
            Overlapped.Add(a < b ? (a, b) : (b, a));
        }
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
