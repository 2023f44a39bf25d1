using Wisp.Engine.Core;

namespace Wisp.Engine.Physics;

/// <summary>A solid 2D contact, as told to one side: everything is about the other side.</summary>
public sealed class Collision2D
{
    internal readonly List<ContactPoint> Points = new(4);

    /// <summary>The other side's collider.</summary>
    public Collider2D collider { get; internal set; } = null!;

    /// <summary>The other side's body, if it has one.</summary>
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;

    public Node node => collider.Node;

    /// <summary>Velocity of the other side relative to the side told, just before they met.</summary>
    public Vector2 relativeVelocity { get; internal set; }

    /// <summary>Contact points of the last step (z is the body plane).</summary>
    public IReadOnlyList<ContactPoint> contacts => Points;
}
