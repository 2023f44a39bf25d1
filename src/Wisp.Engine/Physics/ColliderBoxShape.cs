using Jitter2.Collision.Shapes;

namespace Wisp.Engine.Physics;

/// <summary>A collider's box, used as is when it sits on the body's origin (no wrapper in the solver's way).</summary>
internal sealed class ColliderBoxShape : BoxShape, IColliderShape
{
    public ColliderBoxShape(ColliderBase collider, float x, float y, float z) : base(x, y, z) => Collider = collider;

    public ColliderBase Collider { get; }
}
