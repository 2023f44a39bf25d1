using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Rendering;
using Wisp.Engine.Services;
using Wisp.Engine.Storage;
using Wisp.Engine.Vision;
using Wisp.Game.Cameras;
using Wisp.Game.Economy;
using Wisp.Game.Effects;
using Wisp.Game.Player;

namespace Wisp.Game.Core;

/// <summary>
/// The hub of the gameplay scene: picks the level template from the saved index (or the spooky
/// house), creates the ghost, points the camera at it, ends the level once and changes scenes.
/// </summary>
public class GameManager : Singleton<GameManager>
{
    public const string LevelIndexKey = "CurrentLevelIndex";
    public const int GameplayScene = 2;

    /// <summary>Build index of the loading screen.</summary>
    public const int LoadingScene = 0;
    public const int MainMenuScene = 1;
    public const string SpookyHousePath = "SpookyHouse/SpookyHouse";

    public GhostCharacter? mainCharacterTemplate;
    public GhostCharacter? currentMainCharacter;
    public FunHouseUIController? funHouseUIController;
    public Light? globalLight;
    [Data] private int totalLevels;
    public LevelView? currentLevel;
    public CameraManager? cameraManager;
    public CurrenciesManager? currenciesManager;
    public FXManager? fxManager;
    public ResultsController? resultsController;
    public VisionCone? guardsVisionSightTemplate;
    public VisionCone? robotVisionTemplate;
    public bool levelEnded;

    /// <summary>Why the level was lost, for the lose panel; set once, by the first thing that catches the ghost.</summary>
    public LoseReason loseReason = LoseReason.Caught;
    private bool _loseReasonSet;

    /// <summary>Survives scene loads: the main menu sets it for the house and clears it for normal play.</summary>
    public static bool isSpookyHouseMode;

    static GameManager() => StaticState.Register(() =>
    {
        isSpookyHouseMode = false;
        levelOverride = null;
        lastLoadError = "";
        lastLoadErrorIndex = -1;
    });

    /// <summary>
    /// The level played in place of the stored progress (--level), or null in ordinary play. While
    /// it is set, the flow moves it and the stored index only ever grows past what it holds. The
    /// main menu clears it.
    /// </summary>
    public static int? levelOverride;

    /// <summary>The stored progress; a stored index below 0 reads as 0.</summary>
    public static int StoredLevelIndex => Math.Max(0, Prefs.GetInt(LevelIndexKey, 0));

    /// <summary>
    /// Zero-based index of the level to play next, read from and written to the store on every
    /// access (never below 0). While <see cref="levelOverride"/> is set it moves instead, and the
    /// store takes a new value only when it is higher.
    /// </summary>
    public int currentLevelIndex
    {
        get => levelOverride ?? StoredLevelIndex;
        set
        {
            value = Math.Max(0, value);
            if (levelOverride is not null)
            {
                levelOverride = value;
                if (value <= StoredLevelIndex) return;
            }
            Prefs.SetInt(LevelIndexKey, value);
        }
    }

    /// <summary>The index after this one; the last index there is stays (it does not wrap to negative).</summary>
    public static int NextIndex(int index) => index == int.MaxValue ? index : index + 1;

    /// <summary>Number of level templates; level numbers wrap by it.</summary>
    public int TotalLevels
    {
        get => totalLevels;
        set => totalLevels = value;
    }

    /// <summary>Why the last level template could not be played, for the menu to show; empty when all is well.</summary>
    public static string lastLoadError = "";

    /// <summary>The stored level index whose template failed to load; -1 when none did (or the house failed).</summary>
    public static int lastLoadErrorIndex = -1;

    public override void Awake()
    {
        // A manager made on demand outside the gameplay scene (the menu asking for the coins, say)
        // only answers: it builds no level into that scene and reports no level start.
        if (CreatedOnDemand) return;
        Runtime.Current.Time.TargetFrameRate = 60;
        // A run that starts straight in gameplay (--level, tests) still gets its skin data once.
        GameDataManager.AutoInit();
        currentLevel = Node.FindFirst<LevelView>();
        bool house = isSpookyHouseMode || (currentLevel is not null && currentLevel.GetComponent<HouseManager>() is not null);
        if (house) StartSpookyHouse();
        else StartLevel();
    }

    private void StartSpookyHouse()
    {
        if (resultsController is not null) resultsController.Node.SetActive(false);
        if (currentLevel is null)
        {
            var root = InstantiateTemplate(SpookyHousePath, level: false);
            if (root is null) return;
            currentLevel = root.GetComponentInChildren<LevelView>(includeInactive: true);
            if (currentLevel is null)
            {
                FailLevelLoad(SpookyHousePath, "it has no LevelView at its root", level: false);
                return;
            }
        }
        Analytics.Current.DesignEvent("OpenSpookyHouse");
        CreateGhost();
        if (currentLevel.charStarterPlaceholder is not null) currentLevel.charStarterPlaceholder.SetActive(false);
        if (currentLevel.levelCamConfinner is not null && cameraManager is not null) cameraManager.SetLevelConfiner(currentLevel.levelCamConfinner);
        FaderController.get.DoLevelFadeOut();
        if (funHouseUIController is not null)
        {
            funHouseUIController.Node.SetActive(true);
            funHouseUIController.houseManager = currentLevel.GetComponent<HouseManager>();
            funHouseUIController.Setup();
        }
    }

    private void StartLevel()
    {
        if (currentLevel is null)
        {
            int shipped = NextShippedIndex(currentLevelIndex, totalLevels);
            if (shipped != currentLevelIndex) currentLevelIndex = shipped;
            var path = LevelPath(LevelToPlay(currentLevelIndex, totalLevels));
            var root = InstantiateTemplate(path, level: true);
            if (root is null) return;
            currentLevel = root.GetComponentInChildren<LevelView>(includeInactive: true);
            if (currentLevel is null)
            {
                EngineObject.Destroy(root);
                FailLevelLoad(path, "it has no LevelView at its root", level: true);
                return;
            }
        }
        var level = currentLevel;
        var placeholder = level.charStarterPlaceholder;
        if (!level.characterStartPossessing && placeholder is not null) placeholder.SetActive(false);
        CreateGhost();
        if (level.levelCamConfinner is not null && cameraManager is not null) cameraManager.SetLevelConfiner(level.levelCamConfinner);
        var ghost = currentMainCharacter;
        if (ghost is not null)
        {
            if (level.characterStartDeactivated) ghost.Node.SetActive(false);
            if (level.characterStartPossessing && placeholder is not null)
            {
                // The level simply begins with the ghost inside that object: no effect, event or sound.
                ghost.Node.SetParent(placeholder, keepWorld: true);
                ghost.isPossessing = true;
                var possessable = placeholder.GetComponent<Possessable>();
                if (possessable is not null) possessable.isPossessed = true;
            }
        }
        Analytics.Current.ProgressionEvent(ProgressionStatus.Start, CurrentLevelName);
    }

    private void CreateGhost()
    {
        if (mainCharacterTemplate is null || currentLevel is null)
        {
            Runtime.Current.Log.Warning("The gameplay scene has no ghost template; the level starts without a ghost.");
            return;
        }
        var at = currentLevel.charStarterPlaceholder;
        var position = at is not null ? at.Position : currentLevel.Node.Position;
        var rotation = at is not null ? at.Rotation : currentLevel.Node.Rotation;
        currentMainCharacter = Objects.Instantiate(mainCharacterTemplate, position, rotation, currentLevel.Node);
        if (cameraManager is not null) cameraManager.SetCharacterFollow(currentMainCharacter.Node);
    }

    private Node? InstantiateTemplate(string path, bool level)
    {
        if (!Resources.TryLoad(path, out var template, out var error))
        {
            FailLevelLoad(path, error, level);
            return null;
        }
        return template.Instantiate();
    }

    // A level that cannot be played sends the player back to the menu with the reason, which the menu
    // shows; the stored index is kept here so nothing of the player's progress is lost.
    private void FailLevelLoad(string path, string reason, bool level)
    {
        lastLoadError = $"Level '{path}' could not be loaded: {reason}";
        lastLoadErrorIndex = level ? currentLevelIndex : -1;
        Runtime.Current.Log.Error(lastLoadError);
        levelEnded = true;
        if (Runtime.Current.Scenes.IsRegistered(MainMenuScene)) Runtime.Current.Scenes.LoadScene(MainMenuScene);
    }

    /// <summary>Reloads the gameplay scene with the same level; the level's coins are dropped.</summary>
    public void RestartLevel()
    {
        if (resultsController is not null && resultsController.loader is not null) resultsController.loader.SetActive(false);
        if (currenciesManager is not null) currenciesManager.ResetLevelCoins();
        Runtime.Current.Scenes.LoadScene(GameplayScene);
    }

    /// <summary>Shows the waiting indicator, then restarts after an interstitial when one is due (or at once).</summary>
    public void RestartAfterAdIFNeeded()
    {
        if (resultsController is not null && resultsController.loader is not null) resultsController.loader.SetActive(true);
        ServicesManager.get.adsManager.CheckIfShouldShowInterstitial(RestartLevel);
    }

    /// <summary>Moves on to the next level (the index grows by one) and reloads the gameplay scene.</summary>
    public void GoToNextLevel()
    {
        currentLevelIndex = NextIndex(currentLevelIndex);
        Runtime.Current.Scenes.LoadScene(GameplayScene);
    }

    /// <summary>Goes back one level and reloads the gameplay scene; the index never goes below 0.</summary>
    public void GoToPrevLevel()
    {
        // Index -1 would name level 0, for which no template exists.
        currentLevelIndex = Math.Max(0, currentLevelIndex - 1);
        Runtime.Current.Scenes.LoadScene(GameplayScene);
    }

    /// <summary>Loads the main menu.</summary>
    public void GoToMainMenu() => Runtime.Current.Scenes.LoadScene(MainMenuScene);

    /// <summary>Records why the level is being lost; only the first reason before the level ends counts. Returns the reason that stands.</summary>
    public LoseReason SetLoseReason(LoseReason reason)
    {
        if (!_loseReasonSet && !levelEnded)
        {
            loseReason = reason;
            _loseReasonSet = true;
        }
        return loseReason;
    }

    /// <summary>Ends the level; only the first call of a level has an effect.</summary>
    public void EndLevel(bool win)
    {
        if (levelEnded) return;
        levelEnded = true;
        if (resultsController is not null) resultsController.ShowResults(win);
        Haptics.Current.HeavyImpact();
        if (win)
        {
            Analytics.Current.ProgressionEvent(ProgressionStatus.Complete, CurrentLevelName);
            currentLevelIndex = NextIndex(currentLevelIndex);
        }
        else
        {
            SendGameOverAnalytics();
        }
    }

    /// <summary>Sends the level's fail event.</summary>
    public void SendGameOverAnalytics() => Analytics.Current.ProgressionEvent(ProgressionStatus.Fail, CurrentLevelName);

    /// <summary>The analytics name of the level being played.</summary>
    public string CurrentLevelName => LevelName(currentLevelIndex, currentLevel is not null ? currentLevel.label : "Unlabeled");

    /// <summary>Level number n (1-based) of a stored index: wraps by the template count (a count of 0 leaves it unwrapped).</summary>
    public static int LevelNumber(int index, int total)
    {
        // Computed wide: the remainder takes the sign of the index, so the count's own sign does not
        // matter, and the most negative count cannot overflow.
        return total == 0 ? (int)Math.Min((long)index + 1, int.MaxValue) : (int)((long)index % total) + 1;
    }

    /// <summary>
    /// The level number a stored index plays: its own document when one ships, even past the count
    /// (a later world can be opened before the levels between are built), else the wrapped number.
    /// </summary>
    public static int LevelToPlay(int index, int total)
    {
        int wrapped = LevelNumber(index, total);
        if (index < 0 || index >= int.MaxValue - 1 || wrapped == index + 1) return wrapped;
        return Resources.Exists(LevelPath(index + 1)) ? index + 1 : wrapped;
    }

    /// <summary>How far past the count a stored index looks for the next shipped level.</summary>
    private const int ShippedLevelLookahead = 100;

    /// <summary>
    /// The index to play from a stored one: past the count, a level number that does not ship yet
    /// (a world still being built) moves on to the next one that does, so every shipped level is
    /// met in order; with none ahead, the index stays and the templates repeat.
    /// </summary>
    public static int NextShippedIndex(int index, int total)
    {
        if (index < total || index < 0 || index >= int.MaxValue - ShippedLevelLookahead - 1) return index;
        if (Resources.Exists(LevelPath(index + 1))) return index;
        for (int next = index + 1; next <= index + ShippedLevelLookahead; next++)
            if (Resources.Exists(LevelPath(next + 1))) return next;
        return index;
    }

    /// <summary>Resource path of the template of level number n ("Levels/Level_001").</summary>
    public static string LevelPath(int levelNumber) => "Levels/Level_" + levelNumber.ToString("D3");

    /// <summary>Analytics name of a level: its unwrapped number (three digits at least) and its label.</summary>
    public static string LevelName(int index, string label) => "Level_" + ((long)index + 1).ToString("D3") + "_" + label;
}
