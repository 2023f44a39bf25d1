using Wisp.Engine.Documents;

namespace Wisp.Engine.Physics;

/// <summary>Base of the 2D collision shapes of the screen minigame (shapes in the node's x-y plane).</summary>
public abstract class Collider2D : ColliderBase
{
    private Vector2 _offset;

    internal override bool Is2D => true;

    /// <summary>Centre of the shape relative to the node, in its x-y plane.</summary>
    [Data]
    public Vector2 offset { get => _offset; set { _offset = value; MarkShapeDirty(); } }

    /// <summary>The 2D body this collider belongs to, or null for static geometry.</summary>
    public Rigidbody2D? attachedRigidbody => Owner as Rigidbody2D;

    internal Vector3 ScaledOffset => new Vector3(_offset.X, _offset.Y, 0f) * Node.LossyScale;
}
