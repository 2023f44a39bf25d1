namespace Wisp.Game.Core;

/// <summary>One world of levels as the main menu names it: its first level and its localised name.</summary>
public sealed class WorldNaming
{
    public int startLevel;
    public string worldName = "";
    public WordIDs wordID;
}
