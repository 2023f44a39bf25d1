namespace Wisp.Game;

/// <summary>The scene-wide outline switch.</summary>
public class OutlineManagement : Singleton<OutlineManagement>
{
    /// <summary>Turns the outline renderer on or off for the whole scene.</summary>
    public void EnableOutline(bool enabled) { }
}
