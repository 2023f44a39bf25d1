using Jitter2.Collision.Shapes;

namespace Wisp.Engine.Physics;

/// <summary>A collider's sphere, used as is when it sits on the body's origin.</summary>
internal sealed class ColliderSphereShape : SphereShape, IColliderShape
{
    public ColliderSphereShape(ColliderBase collider, float radius) : base(radius) => Collider = collider;

    public ColliderBase Collider { get; }
}
