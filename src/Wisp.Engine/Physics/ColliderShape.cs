using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Wisp.Engine;

/// <summary>
/// The Jitter shape of one collider: its primitive placed in the owning body's frame. It carries
/// the collider so filters and queries reach it without a lookup.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(ColliderBase collider, RigidBodyShape primitive, JVector translation, JMatrix rotation)
        : base(primitive, translation, rotation)
    {
        Collider = collider;
    }

    public readonly ColliderBase Collider;
}
