using Jitter2.Collision.Shapes;
using Wisp.Engine.Documents;

namespace Wisp.Engine.Physics;

/// <summary>A 2D circle; held as a sphere whose centre stays in the body plane, so its cut is the circle.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    [Data, DataLimit(DataLimitAttribute.SmallestSize, 2 * DataLimitAttribute.WorldExtent)]
    public float radius { get => _radius; set { _radius = value; MarkShapeDirty(); } }

    internal override RigidBodyShape BuildPrimitive(Vector3 absScale, out Vector3 scaledCenter, out Quaternion turn)
    {
        scaledCenter = ScaledOffset;
        turn = Quaternion.Identity;
        return new ColliderSphereShape(this, Positive(_radius * MathF.Max(absScale.X, absScale.Y), "radius"));
    }
}
