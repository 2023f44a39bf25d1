namespace Wisp.Engine;

/// <summary>A point of a smooth path, in the path node's space, with a roll in degrees about the path.</summary>
public record struct PathWaypoint(Vector3 position, float roll = 0f);
