namespace Wisp.Engine.Cameras;

/// <summary>Frame in which a virtual camera's follow offset is given.</summary>
public enum FollowOffsetSpace
{
    /// <summary>World axes: the camera keeps its direction while the target turns.</summary>
    World,

    /// <summary>The target's own axes: the camera turns with the target.</summary>
    TargetLocal,
}
