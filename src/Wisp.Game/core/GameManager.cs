namespace Wisp.Game;

/// <summary>
/// The hub of the gameplay scene: picks the level template from the saved index (or the spooky
/// house), creates the ghost, points the camera at it, ends the level once and changes scenes.
/// </summary>
public class GameManager : Singleton<GameManager>
{
    public const string LevelIndexKey = "CurrentLevelIndex";
    public const int GameplayScene = 2;
    public const int MainMenuScene = 1;

    public GhostCharacter? mainCharacterTemplate;
    public GhostCharacter? currentMainCharacter;
    public FunHouseUIController? funHouseUIController;
    public Node? globalLight;
    [Data] private int totalLevels;
    public LevelView? currentLevel;
    public CameraManager? cameraManager;
    public CurrenciesManager? currenciesManager;
    public FXManager? fxManager;
    public ResultsController? resultsController;
    public Node? guardsVisionSightTemplate;
    public Node? robotVisionTemplate;
    public bool levelEnded;

    /// <summary>Survives scene loads: the main menu sets it for the house and clears it for normal play.</summary>
    public static bool isSpookyHouseMode;

    static GameManager() => StaticState.Register(() => isSpookyHouseMode = false);

    /// <summary>Zero-based index of the level to play next, read from and written to the store on every access.</summary>
    public int currentLevelIndex
    {
        get => Prefs.GetInt(LevelIndexKey, 0);
        set => Prefs.SetInt(LevelIndexKey, value);
    }

    /// <summary>Number of level templates; level numbers wrap by it.</summary>
    public int TotalLevels
    {
        get => totalLevels;
        set => totalLevels = value;
    }

    /// <summary>Ends the level; only the first call of a level has an effect.</summary>
    public void EndLevel(bool win)
    {
        if (levelEnded) return;
        levelEnded = true;
        if (resultsController is not null) resultsController.ShowResults(win);
        if (win)
        {
            currentLevelIndex = currentLevelIndex + 1;
        }
        else
        {
            SendGameOverAnalytics();
        }
    }

    /// <summary>Sends the level's fail event.</summary>
    public void SendGameOverAnalytics() { }

    /// <summary>Reloads the gameplay scene for the level at the stored index, dropping this level's coins.</summary>
    public void RestartLevel()
    {
        if (Alive(resultsController) && Alive(resultsController.loader)) resultsController.loader.SetActive(false);
        if (Alive(currenciesManager)) currenciesManager.ResetLevelCoins();
        Runtime.Current.Scenes.LoadScene(GameplayScene);
    }

    /// <summary>Restarts after an interstitial, if one is due.</summary>
    public void RestartAfterAdIFNeeded()
    {
        if (Alive(resultsController) && Alive(resultsController.loader)) resultsController.loader.SetActive(true);
        var ads = Node.FindFirst<AdsManager>();
        if (Alive(ads)) ads.CheckIfShouldShowInterstitial(RestartLevel);
        else RestartLevel();
    }

    /// <summary>Back to the main menu.</summary>
    public void GoToMainMenu() => Runtime.Current.Scenes.LoadScene(MainMenuScene);

    /// <summary>The analytics name of the level being played.</summary>
    public string CurrentLevelName => LevelName(currentLevelIndex, currentLevel is not null ? currentLevel.label : "Unlabeled");

    /// <summary>Level number n (1-based) of a stored index: wraps by the template count (a count of 0 leaves it unwrapped).</summary>
    public static int LevelNumber(int index, int total)
    {
        int count = Math.Abs(total);
        return count == 0 ? index + 1 : index % count + 1;
    }

    /// <summary>Resource path of the template of level number n ("Levels/Level_001").</summary>
    public static string LevelPath(int levelNumber) => "Levels/Level_" + levelNumber.ToString("D3");

    /// <summary>Analytics name of a level: its unwrapped number (three digits at least) and its label.</summary>
    public static string LevelName(int index, string label) => "Level_" + (index + 1).ToString("D3") + "_" + label;
}
