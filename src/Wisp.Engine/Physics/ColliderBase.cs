using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;

namespace Wisp.Engine.Physics;

/// <summary>
/// What 3D and 2D colliders share: a shape on the node, solid or trigger, fastened to the nearest
/// body above it or standing alone as static geometry.
/// </summary>
public abstract class ColliderBase : Component
{
    private static long s_nextId;
    private bool _isTrigger;

    /// <summary>Creation order; contacts and overlap results are ordered by it.</summary>
    internal readonly long Id = Interlocked.Increment(ref s_nextId);

    internal PhysicsWorld? World;
    internal int RegIndex = -1;
    internal PhysicsBody? Owner;
    internal RigidBody? JBody;
    internal RigidBodyShape? Shape;
    internal bool ShapeDirty = true;
    internal Vector3 BuiltScale;
    internal Vector3 StaticPosition;
    internal Quaternion StaticRotation = Quaternion.Identity;
    internal int MovedStep = -1;

    /// <summary>A trigger reports overlaps and never pushes.</summary>
    [Data]
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            // Rebuilding drops contacts the solver already holds for this shape.
            ShapeDirty = true;
        }
    }

    internal abstract bool Is2D { get; }

    /// <summary>The nearest live body on this node or above it, of the same kind (2D or 3D).</summary>
    internal PhysicsBody? FindOwnerBody()
    {
        for (var n = Node; n is not null; n = n.Parent)
        {
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is PhysicsBody b && b.IsLive && b.Is2D == Is2D && !b.IsDestroyed) return b;
        }
        return null;
    }

    /// <summary>
    /// The primitive in the node's frame with the node's world scale applied, the offset of its
    /// centre from the node (scaled) and its turn relative to the node.
    /// </summary>
    internal abstract RigidBodyShape BuildPrimitive(Vector3 absScale, out Vector3 scaledCenter, out Quaternion turn);

    /// <summary>Marks the shape for rebuilding at the next physics step.</summary>
    protected void MarkShapeDirty() => ShapeDirty = true;

    public override void OnEnable() => Runtime.Current.Physics.AddCollider(this);

    public override void OnDisable() => World?.RemoveCollider(this);

    /// <summary>Warns once per bad value and returns a usable positive size.</summary>
    internal float Positive(float v, string what)
    {
        if (v > 1e-4f && float.IsFinite(v)) return v;
        Runtime.Current.Log.Warning($"{GetType().Name} on '{Name}': {what} must be positive, got {v}; using 0.0001");
        return 1e-4f;
    }

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
