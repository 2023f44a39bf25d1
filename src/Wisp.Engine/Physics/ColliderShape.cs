using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Wisp.Engine.Physics;

/// <summary>A collider's primitive placed off the owning body's origin (a centre offset, a child node, a turned capsule).</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(ColliderBase collider, RigidBodyShape primitive, JVector translation, JMatrix rotation)
        : base(primitive, translation, rotation)
    {
        Collider = collider;
    }

    public ColliderBase Collider { get; }
}
