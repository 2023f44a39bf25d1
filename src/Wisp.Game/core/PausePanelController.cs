using Wisp.Engine.Core;

namespace Wisp.Game.Core;

/// <summary>
/// The way out of a level: a pause button that stops the level's clock and opens a panel with
/// resume, restart, home and a way into the settings (sound, vibration, language). The back key
/// shuts the settings first, then the pause; it pauses a running level; in the spooky house it goes home.
/// </summary>
public class PausePanelController : Component
{
    /// <summary>The panel with its veil, shown while paused.</summary>
    public Node? panel;

    /// <summary>The in-level button that pauses; hidden once the level has ended and in the house.</summary>
    public Node? pauseButton;

    /// <summary>The settings opened from the panel; shut again whenever the level resumes.</summary>
    public SettingsPanelController? settingsPanel;

    public bool isPaused;

    public override void Start()
    {
        if (Alive(panel)) panel.SetActive(false);
    }

    public override void Update()
    {
        var game = GameManager.get;
        bool house = GameManager.isSpookyHouseMode;
        bool offered = !house && !game.levelEnded;
        if (Alive(pauseButton) && pauseButton.ActiveSelf != offered) pauseButton.SetActive(offered);
        // A level that ends while paused (it cannot, its clock is stopped) or the house never stay paused.
        if (isPaused && !offered) Resume();

        if (!BackKey.Pressed) return;
        if (house) GoHome();
        else if (isPaused && Alive(settingsPanel) && settingsPanel.isOpened) settingsPanel.CloseSettingsPanel();
        else if (isPaused) Resume();
        else if (offered) Pause();
    }

    /// <summary>Stops the level's clock and shows the panel.</summary>
    public void Pause()
    {
        if (isPaused || GameManager.get.levelEnded) return;
        isPaused = true;
        Time.TimeScale = 0f;
        if (Alive(panel)) panel.SetActive(true);
    }

    /// <summary>Shuts the panel and lets the level's clock run again.</summary>
    public void Resume()
    {
        if (!isPaused) return;
        isPaused = false;
        Time.TimeScale = 1f;
        // The next pause opens on the pause panel itself, not on settings left open under it.
        if (Alive(settingsPanel)) settingsPanel.CloseSettingsPanel();
        if (Alive(panel)) panel.SetActive(false);
    }

    /// <summary>Plays the level again from its start.</summary>
    public void Restart()
    {
        Resume();
        GameManager.get.RestartLevel();
    }

    /// <summary>Leaves the level for the main menu.</summary>
    public void GoHome()
    {
        Resume();
        GameManager.get.GoToMainMenu();
    }

    // The clock belongs to the whole run: a scene that goes away while paused must not leave it stopped.
    public override void OnDestroy()
    {
        if (isPaused) Time.TimeScale = 1f;
    }
}
