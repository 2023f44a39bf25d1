namespace Wisp.Game;

/// <summary>The player's ghost: walks from the joystick and possesses things.</summary>
public class GhostCharacter : Component
{
    /// <summary>The ghost is inside a possessed thing.</summary>
    public bool isPossessing;
}
