/*
 * Keeps a sphere's centre and radius in node space, hands the simulation a shape with the node's
 * scale already applied, and answers centre and closest-point queries from the node's current
 * transform. Both setters mark the shape dirty because a built shape holds the scaled size.
 */
using Jitter2.Collision.Shapes;
using Wisp.Engine.Documents;

namespace Wisp.Engine.Physics;

/// <summary>A sphere around a centre; the largest axis of the node's scale scales its radius.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    [Data, DataLimit(-DataLimitAttribute.WorldExtent, DataLimitAttribute.WorldExtent)]
    public Vector3 center { get => _center; set { _center = value; MarkShapeDirty(); } }

    [Data, DataLimit(DataLimitAttribute.SmallestSize, 2 * DataLimitAttribute.WorldExtent)]
    public float radius { get => _radius; set { _radius = value; MarkShapeDirty(); } }

    internal override RigidBodyShape BuildPrimitive(Vector3 absScale, out Vector3 scaledCenter, out Quaternion turn)
    {
        // The signed scale is used here, so a mirrored axis moves the centre to the other side.
        scaledCenter = _center * Node.LossyScale;
        turn = Quaternion.Identity;
        // A radius of 0.5 under scale (1, 3, 2) becomes 1.5.
        return new ColliderSphereShape(this, Positive(_radius * MaxOf(absScale), "radius"));
    }

    /// <summary>Radius in world units.</summary>
    public float WorldRadius => MathF.Abs(_radius) * MaxOf(Abs(Node.LossyScale));

    public override Vector3 WorldCenter => Node.TransformPoint(_center);

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var c = WorldCenter;
        var d = point - c;
        float len = d.Length();
        float r = WorldRadius;
        // The first branch also catches a point exactly on the centre, where d / len would divide
        // by zero.
        return len <= r ? point : c + d / len * r;
    }

    internal static float MaxOf(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));
}
