/*
 * Supplies the physics world with a Jitter box for a 2D rectangle, rebuilt from the size, offset
 * and node scale after a setter marks the shape dirty.
 */
using Jitter2.Collision.Shapes;
using Wisp.Engine.Documents;

namespace Wisp.Engine.Physics;

/// <summary>A 2D rectangle; held as a box one unit deep across the body plane.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    [Data, DataLimit(DataLimitAttribute.SmallestSize, 2 * DataLimitAttribute.WorldExtent)]
    public Vector2 size { get => _size; set { _size = value; MarkShapeDirty(); } }

    internal override RigidBodyShape BuildPrimitive(Vector3 absScale, out Vector3 scaledCenter, out Quaternion turn)
    {
        scaledCenter = ScaledOffset;
        turn = Quaternion.Identity;
        // Depth ignores the node's z scale: size (2, 3) under scale (2, 1, 5) gives a 4 by 3 by 1
        // box.
        return new ColliderBoxShape(this, Positive(_size.X * absScale.X, "size.x"), Positive(_size.Y * absScale.Y, "size.y"), 1f);
    }
}
