namespace Wisp.Engine.Physics;

/// <summary>Base of the 3D collision shapes on a node.</summary>
public abstract class Collider : ColliderBase
{
    internal override bool Is2D => false;

    /// <summary>The body this collider belongs to, or null for static geometry.</summary>
    public Rigidbody? attachedRigidbody => Owner as Rigidbody;

    /// <summary>The point of the collider nearest to a world point (the point itself when inside).</summary>
    public abstract Vector3 ClosestPoint(Vector3 point);

    /// <summary>World position of the shape's centre.</summary>
    public abstract Vector3 WorldCenter { get; }
}
