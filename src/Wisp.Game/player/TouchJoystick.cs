namespace Wisp.Game;

/// <summary>The on-screen joystick: turns one finger's drag into a vector raised on <see cref="onJoystickMove"/>.</summary>
public class TouchJoystick : Component
{
    /// <summary>The game-wide steering event; a joystick that comes to exist replaces it with a fresh one.</summary>
    public static OutputEvent onJoystickMove = new();

    static TouchJoystick() => StaticState.Register(() => onJoystickMove = new OutputEvent());

    public override void Awake()
    {
        onJoystickMove = new OutputEvent();
    }
}
