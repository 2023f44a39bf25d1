namespace Wisp.Engine;

/// <summary>A solid contact between two colliders, as told to one side.</summary>
public sealed class Collision
{
    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    public Node Node => Collider.Node;

    public Vector3 RelativeVelocity { get; internal set; }
}
