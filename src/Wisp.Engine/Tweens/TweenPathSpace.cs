namespace Wisp.Engine.Tweens;

/// <summary>The space the waypoints of a <see cref="TweenPathAnimation"/> are written in.</summary>
public enum TweenPathSpace
{
    /// <summary>World coordinates.</summary>
    World,

    /// <summary>Coordinates in the space of the node's parent (world when it has none), taken when the path starts playing.</summary>
    Parent,
}
