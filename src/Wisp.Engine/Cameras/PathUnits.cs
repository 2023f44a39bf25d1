namespace Wisp.Engine.Cameras;

/// <summary>How a position along a smooth path is measured.</summary>
public enum PathUnits
{
    /// <summary>Waypoint index: 0 is the first waypoint, 1.5 halfway between the second and third.</summary>
    PathUnits,

    /// <summary>World distance from the start.</summary>
    Distance,

    /// <summary>0 at the start, 1 at the end.</summary>
    Normalized,
}
