using Jitter2.Collision.Shapes;
using Wisp.Engine.Documents;

namespace Wisp.Engine.Physics;

/// <summary>A box of a size around a centre, in the node's frame (the node's scale applies).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    [Data, DataLimit(-DataLimitAttribute.WorldExtent, DataLimitAttribute.WorldExtent)]
    public Vector3 center { get => _center; set { _center = value; MarkShapeDirty(); } }

    /// <summary>Full extents along the node's axes, before the node's scale.</summary>
    [Data, DataLimit(DataLimitAttribute.SmallestSize, 2 * DataLimitAttribute.WorldExtent)]
    public Vector3 size { get => _size; set { _size = value; MarkShapeDirty(); } }

    internal override RigidBodyShape BuildPrimitive(Vector3 absScale, out Vector3 scaledCenter, out Quaternion turn)
    {
        scaledCenter = _center * Node.LossyScale;
        turn = Quaternion.Identity;
        var s = _size * absScale;
        return new ColliderBoxShape(this, Positive(s.X, "size.x"), Positive(s.Y, "size.y"), Positive(s.Z, "size.z"));
    }

    public override Vector3 WorldCenter => Node.TransformPoint(_center);

    public override Vector3 ClosestPoint(Vector3 point)
    {
        // In the node's scaled frame the box is axis-aligned, so clamping is exact.
        var local = Node.InverseTransformPoint(point) - _center;
        var half = Abs(_size) * 0.5f;
        var clamped = Vector3.Clamp(local, -half, half);
        return clamped == local ? point : Node.TransformPoint(_center + clamped);
    }
}
