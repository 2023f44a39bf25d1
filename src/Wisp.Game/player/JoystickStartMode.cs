namespace Wisp.Game.Player;

/// <summary>Where the finger must be for the joystick to activate.</summary>
public enum JoystickStartMode
{
    /// <summary>The finger must be inside the joystick's rectangle.</summary>
    MustStartInside = 0,

    /// <summary>The joystick jumps to wherever the finger touches down and activates at once.</summary>
    MoveToPanStart = 1,

    /// <summary>The finger must be inside the rectangle, at touch-down or later while still held.</summary>
    PanInsideOrPanMovesInside = 2,
}
