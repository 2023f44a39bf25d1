namespace Wisp.Game;

/// <summary>The gameplay scene's effects: particles, sounds and haptics on request.</summary>
public class FXManager : Component
{

}
