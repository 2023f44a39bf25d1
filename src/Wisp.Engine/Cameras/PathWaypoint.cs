using Wisp.Engine.Documents;

namespace Wisp.Engine.Cameras;

/// <summary>A point of a smooth path, in the path node's space, with a roll in degrees about the path; documents give it as { "position": [x, y, z], "roll": r }.</summary>
public record struct PathWaypoint([property: Data] Vector3 position, [property: Data] float roll = 0f);
