using Wisp.Engine.Core;

namespace Wisp.Engine.Physics;

/// <summary>One hit of a ray or sphere cast.</summary>
public struct RaycastHit
{
    /// <summary>World point where the cast touched the collider.</summary>
    public Vector3 point;

    /// <summary>Surface normal at the hit, pointing away from the collider.</summary>
    public Vector3 normal;

    /// <summary>Distance travelled along the cast from its origin.</summary>
    public float distance;

    /// <summary>The collider hit.</summary>
    public Collider collider;

    /// <summary>The collider's node.</summary>
    public readonly Node node => collider.Node;

    /// <summary>The body the collider belongs to, if any.</summary>
    public readonly Rigidbody? rigidbody => collider.attachedRigidbody;
}
