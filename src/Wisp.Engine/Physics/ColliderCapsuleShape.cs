using Jitter2.Collision.Shapes;

namespace Wisp.Engine.Physics;

/// <summary>A collider's upright capsule, used as is when it sits on the body's origin.</summary>
internal sealed class ColliderCapsuleShape : CapsuleShape, IColliderShape
{
    public ColliderCapsuleShape(ColliderBase collider, float radius, float length) : base(radius, length) => Collider = collider;

    public ColliderBase Collider { get; }
}
