using System.Globalization;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Services;
using Wisp.Engine.Storage;
using Wisp.Engine.Tweens;
using Wisp.Engine.UI;

namespace Wisp.Game.Core;

/// <summary>
/// The main menu: shows the next level's number and its world's name, and enters gameplay or the
/// spooky house through a fade. Only the first press of either button counts.
/// </summary>
public class MainMenuManager : Component
{
    [Data] private Button? playButton;
    [Data] private Image? fader;
    /// <summary>The bar shown while the spooky house loads; without one the house comes in through the fade.</summary>
    [Data] private LoadingBarController? loadingBarController;
    private bool alreadyPressedPlay;
    [Data] private Text? levelText;
    [Data] private Text? loadErrorText;
    [Data] private Text? worldText;
    public List<WorldNaming> worldNames = new();
#pragma warning disable CS0169 // As above: the house button calls GoToSpookyHouse through its data wiring.
    [Data] private Button? spookyHouseButton;
    [Data] private Node? spookyHouseTutorial;
#pragma warning restore CS0169

    /// <summary>Zero-based index of the level to play next, from the store.</summary>
    public int currentLevelIndex => GameManager.StoredLevelIndex;

    /// <summary>Whether a button was pressed and gameplay is on its way.</summary>
    public bool AlreadyPressedPlay => alreadyPressedPlay;

    public override void Start()
    {
        if (playButton != null) playButton.onClick.AddListener(GoToGameplayScene);
        // Back at the menu, PLAY plays the stored progress again, whatever --level started.
        GameManager.levelOverride = null;
        ShowLoadError();

        int levelNumber = GameManager.NextIndex(currentLevelIndex);
        if (levelText != null)
            levelText.text = LocalizedText.GetText(WordIDs.level, levelText) + " " + levelNumber.ToString(CultureInfo.InvariantCulture);

        if (worldText != null)
        {
            // The last world whose first level has been reached names the level.
            for (int i = 0; i < worldNames.Count; i++)
            {
                var world = worldNames[i];
                if (world is not null && levelNumber >= world.startLevel)
                    worldText.text = LocalizedText.GetText(world.wordID, worldText);
            }
        }
    }

    // A level that could not be loaded sent the player here: say why, once, and move the stored
    // index past that level so that PLAY reaches the next one instead of bouncing back again.
    private void ShowLoadError()
    {
        string error = GameManager.lastLoadError;
        if (error.Length == 0) return;
        int failed = GameManager.lastLoadErrorIndex;
        GameManager.lastLoadError = "";
        GameManager.lastLoadErrorIndex = -1;
        if (failed >= 0 && failed == currentLevelIndex && failed < int.MaxValue)
        {
            Prefs.SetInt(GameManager.LevelIndexKey, failed + 1);
            error += " PLAY goes on to level " + (failed + 2).ToString(CultureInfo.InvariantCulture) + ".";
        }
        Runtime.Current.Log.Warning(error);
        if (loadErrorText == null) return;
        loadErrorText.text = error;
        loadErrorText.Node.SetActive(true);
    }

    /// <summary>The play button: normal levels.</summary>
    public void GoToGameplayScene()
    {
        if (alreadyPressedPlay) return;
        GameManager.isSpookyHouseMode = false;
        GoToGameplay();
    }

    /// <summary>The spooky house button.</summary>
    public void GoToSpookyHouse()
    {
        if (alreadyPressedPlay) return;
        alreadyPressedPlay = true;
        GameManager.isSpookyHouseMode = true;
        if (Alive(loadingBarController))
        {
            // The house is a second loading moment: its bar loads gameplay and lets it in when full.
            Haptics.Current.LightImpact();
            if (playButton != null) playButton.Node.SetActive(false);
            loadingBarController.Node.SetActive(true);
            return;
        }
        GoToGameplay();
    }

    /// <summary>Loads gameplay in the background and lets it in once the menu has faded to black.</summary>
    public void GoToGameplay()
    {
        alreadyPressedPlay = true;
        Haptics.Current.LightImpact();
        var operation = LoadingManager.StartHeldLoad(GameManager.GameplayScene);
        if (playButton != null) playButton.Node.SetActive(false);
        if (fader == null)
        {
            if (operation is not null) operation.AllowSceneActivation = true;
            return;
        }
        var image = fader;
        Tweens.Alpha(() => image.color, c => image.color = c, 1f, 0.5f, image)
            .OnComplete(() =>
            {
                if (operation is not null) operation.AllowSceneActivation = true;
            });
    }
}
