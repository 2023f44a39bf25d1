namespace Wisp.Engine.Physics;

/// <summary>One point of a solid contact.</summary>
public readonly struct ContactPoint
{
    public ContactPoint(Vector3 point, Vector3 normal, float separation)
    {
        this.point = point;
        this.normal = normal;
        this.separation = separation;
    }

    /// <summary>World position of the contact.</summary>
    public readonly Vector3 point;

    /// <summary>Contact normal, pointing from the other collider towards the one told.</summary>
    public readonly Vector3 normal;

    /// <summary>Negative when the shapes overlap.</summary>
    public readonly float separation;
}
