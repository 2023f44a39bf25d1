namespace Wisp.Game;

/// <summary>Base of the objects the joystick drives while the ghost possesses them.</summary>
public class ControllableEntity : Component
{
}
