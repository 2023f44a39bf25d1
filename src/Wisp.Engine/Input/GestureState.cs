namespace Wisp.Engine.Input;

/// <summary>Where a gesture recogniser is in its life.</summary>
public enum GestureState
{
    /// <summary>Waiting for touches; nothing recognised yet.</summary>
    Possible,
    Began,
    Executing,
    Ended,

    /// <summary>The touches lifted before the gesture was recognised.</summary>
    Failed,

    /// <summary>The device cancelled the touch the gesture was following.</summary>
    Cancelled,
}
