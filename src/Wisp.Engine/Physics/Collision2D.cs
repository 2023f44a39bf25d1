namespace Wisp.Engine;

/// <summary>A solid 2D contact, as told to one side.</summary>
public sealed class Collision2D
{
    public Collider2D Collider { get; internal set; } = null!;

    public Node Node => Collider.Node;

    public Vector2 RelativeVelocity { get; internal set; }
}
