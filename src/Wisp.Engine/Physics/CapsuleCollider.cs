/*
 * Describes a capsule in the node's frame and answers nearest-point queries on it. Setters only
 * mark the shape dirty; BuildPrimitive later makes the Jitter shape from the fields and the scale
 * it is given. ClosestPoint does not read that shape but works from the node's present transform,
 * and both take their dimensions from WorldSize so that they agree.
 */
using Jitter2.Collision.Shapes;
using Wisp.Engine.Documents;

namespace Wisp.Engine.Physics;

/// <summary>A capsule (a cylinder with round ends) of a total height along one of the node's axes.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    [Data, DataLimit(-DataLimitAttribute.WorldExtent, DataLimitAttribute.WorldExtent)]
    public Vector3 center { get => _center; set { _center = value; MarkShapeDirty(); } }

    [Data, DataLimit(DataLimitAttribute.SmallestSize, 2 * DataLimitAttribute.WorldExtent)]
    public float radius { get => _radius; set { _radius = value; MarkShapeDirty(); } }

    /// <summary>Total height, ends included; never less than the diameter.</summary>
    [Data, DataLimit(DataLimitAttribute.SmallestSize, 2 * DataLimitAttribute.WorldExtent)]
    public float height { get => _height; set { _height = value; MarkShapeDirty(); } }

    [Data]
    public CapsuleDirection direction { get => _direction; set { _direction = value; MarkShapeDirty(); } }

    internal override RigidBodyShape BuildPrimitive(Vector3 absScale, out Vector3 scaledCenter, out Quaternion turn)
    {
        // The signed scale is used here, so a mirrored node also mirrors the centre offset.
        scaledCenter = _center * Node.LossyScale;
        // Jitter's capsule stands along y; these quarter turns carry +y onto +x or +z.
        turn = _direction switch
        {
            CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        WorldSize(absScale, out float r, out float h);
        // Jitter takes the length of the cylinder alone, so both round ends come off the total
        // height.
        return new ColliderCapsuleShape(this, Positive(r, "radius"), MathF.Max(0f, h - 2f * r));
    }

    private void WorldSize(Vector3 absScale, out float r, out float h)
    {
        float axis, radial;
        switch (_direction)
        {
            case CapsuleDirection.X: axis = absScale.X; radial = MathF.Max(absScale.Y, absScale.Z); break;
            case CapsuleDirection.Z: axis = absScale.Z; radial = MathF.Max(absScale.X, absScale.Y); break;
            default: axis = absScale.Y; radial = MathF.Max(absScale.X, absScale.Z); break;
        }
        // The larger cross-axis scale wins, keeping the section round: radius 0.5, height 2, scale
        // (1, 2, 3) along Y give r 1.5, h 4 and a cylinder of 1.
        r = MathF.Abs(_radius) * radial;
        h = MathF.Max(MathF.Abs(_height) * axis, 2f * r);
    }

    public override Vector3 WorldCenter => Node.TransformPoint(_center);

    public override Vector3 ClosestPoint(Vector3 point)
    {
        WorldSize(Abs(Node.LossyScale), out float r, out float h);
        var axisLocal = _direction switch { CapsuleDirection.X => Vector3.UnitX, CapsuleDirection.Z => Vector3.UnitZ, _ => Vector3.UnitY };
        var axis = Vector3.Normalize(Node.TransformDirection(axisLocal));
        var c = WorldCenter;
        // WorldSize keeps h at 2r or more, so this is never negative and the clamp bounds stay in
        // order.
        float halfSegment = h * 0.5f - r;
        float t = Math.Clamp(Vector3.Dot(point - c, axis), -halfSegment, halfSegment);
        var onSegment = c + axis * t;
        var d = point - onSegment;
        float len = d.Length();
        // Past the first case len exceeds r, so the division cannot be by zero.
        return len <= r ? point : onSegment + d / len * r;
    }
}
