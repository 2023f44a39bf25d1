namespace Wisp.Engine;

/// <summary>A point of a smooth path, in the path node's space, with a roll in degrees about the path; documents write it as <c>{"position": [x, y, z], "roll": 0}</c>.</summary>
public record struct PathWaypoint([property: Data] Vector3 position, [property: Data] float roll = 0f);
