namespace Wisp.Game;

/// <summary>The run's game data: for now the fonts of the scripts that the default font lacks.</summary>
public class GameDataManager : Singleton<GameDataManager>
{
    /// <summary>Font resource for Chinese texts.</summary>
    public string chinesseFont = Localization.FontOf(FontScript.Chinese);

    /// <summary>Font resource for Russian texts.</summary>
    public string russianFont = Localization.FontOf(FontScript.Cyrillic);
}
