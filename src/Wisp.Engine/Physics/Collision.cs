using Wisp.Engine.Core;

namespace Wisp.Engine.Physics;

/// <summary>A solid contact between two colliders, as told to one side: everything is about the other side.</summary>
public sealed class Collision
{
    internal readonly List<ContactPoint> Points = new(4);

    /// <summary>The other side's collider.</summary>
    public Collider collider { get; internal set; } = null!;

    /// <summary>The other side's body, if it has one.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>The other side's collider node.</summary>
    public Node node => collider.Node;

    /// <summary>Velocity of the other side relative to the side told, just before they met.</summary>
    public Vector3 relativeVelocity { get; internal set; }

    /// <summary>Contact points of the last step (up to four).</summary>
    public IReadOnlyList<ContactPoint> contacts => Points;

    public int contactCount => Points.Count;

    public ContactPoint GetContact(int index) => Points[index];
}
