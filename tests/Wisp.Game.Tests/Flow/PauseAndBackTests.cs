/*
 * Drives the pause panel, its settings and the back key with scripted taps and key presses, then
 * reads the panel's state, the active nodes and the clock. Most tests begin with InLevel, which
 * opens level 2 directly. Time.TimeScale is static, so the tests check that it is 0 while paused
 * and 1 again on the ways out. OpenSettings starts from a running level, because it taps the pause
 * button first. The sound and haptic probe is borrowed from SettingsTests.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Input;
using Wisp.Engine.UI;
using Wisp.Game.Core;
using Wisp.Game.Economy;

namespace Wisp.Game.Tests.Flow;

/// <summary>
/// A way out of everything: the pause panel in a level (resume, restart, home, the settings
/// with their switches) and the back key (Escape, or a gamepad's B) as back on every screen.
/// </summary>
public class PauseAndBackTests
{
    /// <summary>
    /// The caller owns the rig and must dispose of it. The half second lets the level get going
    /// before anything is tapped.
    /// </summary>
    private static FlowRig InLevel()
    {
        // Level 2: level 1 opens on a comic that waits for a tap.
        var rig = new FlowRig(storedIndex: 1);
        rig.Open(GameManager.GameplayScene);
        rig.Host.StepSeconds(0.5f);
        return rig;
    }

    /// <summary>
    /// Presses Escape on the next frame and lets go on the one after. If the next frame is 100, the
    /// key is down at 100 and up at 101, and the two steps play both, so a second call is a new
    /// press.
    /// </summary>
    private static void Back(FlowRig rig)
    {
        rig.Host.Script.KeyDown(rig.Host.NextFrame, Key.Escape).KeyUp(rig.Host.NextFrame + 1, Key.Escape);
        rig.Host.Step(2);
    }

    private static PausePanelController Pause(FlowRig rig) => rig.Get<PausePanelController>("Canvas/Pause");

    [Fact]
    public void The_pause_button_stops_the_level_until_resume_and_a_drag_under_the_veil_moves_nothing()
    {
        using var rig = InLevel();
        var ghost = rig.Host.Find<GameManager>()!.currentMainCharacter!;
        rig.Tap("Canvas/PauseButton");
        Assert.True(Pause(rig).isPaused);
        Assert.True(rig.Node("Canvas/Pause/Panel").ActiveInHierarchy);
        Assert.Equal(0f, Time.TimeScale);

        var before = ghost.Position;
        var centre = rig.Host.ScreenSize * 0.5f;
        // Moves 300 to the right at a constant height over 30 frames. The 40 steps outlast the
        // drag, so its release is also seen before the ghost's position is compared.
        rig.Host.Script.Drag(rig.Host.NextFrame, centre - new Vector2(0, 400), centre + new Vector2(300, -400), 30);
        rig.Host.Step(40);
        Assert.Equal(before, ghost.Position);
        Assert.False(ghost.isPossessing);

        rig.Tap("Canvas/Pause/Panel/Card/ResumeButton");
        Assert.False(Pause(rig).isPaused);
        Assert.False(rig.Node("Canvas/Pause/Panel").ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData("Canvas/Pause/Panel/Card/RestartButton", GameManager.GameplayScene)]
    [InlineData("Canvas/Pause/Panel/Card/Row/HomeButton", GameManager.MainMenuScene)]
    public void Restart_and_home_leave_the_pause_with_the_clock_running(string button, int scene)
    {
        using var rig = InLevel();
        // Kept to tell the scenes apart: a restart stays in the same scene number, so only a
        // different manager shows that it happened. For home the scene number is enough.
        var level = rig.Host.Find<GameManager>();
        rig.Tap("Canvas/PauseButton");
        rig.Tap(button);
        // A restart is a fresh gameplay scene with a manager of its own.
        rig.Until(() => rig.ActiveScene == scene && (scene != GameManager.GameplayScene || rig.Host.Find<GameManager>() != level), 3f, "the scene change");
        // The time scale outlives the scene, so a value left at 0 would freeze the one just
        // loaded.
        Assert.Equal(1f, Time.TimeScale);
        if (scene == GameManager.GameplayScene) Assert.False(Pause(rig).isPaused);
    }

    private const string Settings = "Canvas/Pause/Panel/SettingsPanel";

    /// <summary>
    /// Call it only with the level unpaused. The languages are a sibling of the settings' inner
    /// panel, not a child of it, so each is checked separately.
    /// </summary>
    private static void OpenSettings(FlowRig rig)
    {
        rig.Tap("Canvas/PauseButton");
        rig.Tap("Canvas/Pause/Panel/Card/Row/SettingsButton");
        Assert.True(rig.Node(Settings + "/Panel").ActiveInHierarchy);
        Assert.True(rig.Node(Settings + "/Languages").ActiveInHierarchy);
    }

    [Fact]
    public void The_sound_and_vibration_switches_of_the_pause_panel_act_as_those_of_the_menu()
    {
        using var rig = InLevel();
        OpenSettings(rig);
        rig.Tap(Settings + "/Panel/Card/Sound");
        Assert.False(SettingsPanelController.IsVolumeOn);
        // The pair is (heard, felt). It goes from (false, true) to (false, false) to (true,
        // false), so each switch changes its own half and leaves the other alone.
        Assert.Equal((false, true), SettingsTests.SoundAndHaptic(rig));
        rig.Tap(Settings + "/Panel/Card/Vibration");
        Assert.False(SettingsPanelController.IsVibrationOn);
        Assert.Equal((false, false), SettingsTests.SoundAndHaptic(rig));
        rig.Tap(Settings + "/Panel/Card/Sound");
        Assert.True(SettingsPanelController.IsVolumeOn);
        Assert.Equal((true, false), SettingsTests.SoundAndHaptic(rig));

        // Opened again after a resume, the icons read back the stored switches.
        Back(rig);
        // The first back shut only the settings. This one resumes the level, which OpenSettings
        // needs before it can tap the pause button.
        Back(rig);
        OpenSettings(rig);
        // Full alpha is a switch that is on, 0.25 one that is off; here the sound was turned on
        // again and the vibration left off.
        Assert.Equal(1f, rig.Get<Image>(Settings + "/Panel/Card/Sound").alpha, 3);
        Assert.Equal(0.25f, rig.Get<Image>(Settings + "/Panel/Card/Vibration").alpha, 3);
    }

    [Fact]
    public void A_paused_level_with_its_settings_open_allocates_nothing_while_it_is_looked_at()
    {
        using var rig = InLevel();
        OpenSettings(rig);
        rig.Tap(Settings + "/Languages/Russian");
        // Choosing a language shuts the settings but keeps the pause, so they are opened again
        // from the card without the pause button.
        rig.Tap("Canvas/Pause/Panel/Card/Row/SettingsButton");
        // Lets the work of the language change and the reopening pass, so that the 60 frames
        // measured next are of a screen at rest.
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(0, AllocationProbe.Least(() => rig.Host.Step(60)));
    }

    [Fact]
    public void Back_shuts_the_pause_panels_settings_first_and_the_next_pause_opens_without_them()
    {
        using var rig = InLevel();
        OpenSettings(rig);
        Back(rig);
        Assert.True(Pause(rig).isPaused);
        Assert.False(rig.Node(Settings + "/Panel").ActiveInHierarchy);
        Assert.False(rig.Node(Settings + "/Languages").ActiveInHierarchy);
        Assert.True(rig.Node("Canvas/Pause/Panel/Card").ActiveInHierarchy);

        Back(rig);
        Assert.False(Pause(rig).isPaused);

        // Resumed with the settings open (by the game, not a tap), the next pause is a plain pause panel.
        OpenSettings(rig);
        // Resuming in code skips the step where back shuts the settings, so the pause panel itself
        // has to put them away before it opens again.
        Pause(rig).Resume();
        rig.Host.Step();
        Assert.Equal(1f, Time.TimeScale);
        rig.Tap("Canvas/PauseButton");
        Assert.False(rig.Node(Settings + "/Panel").ActiveInHierarchy);
        Assert.False(rig.Node(Settings + "/Languages").ActiveInHierarchy);
        rig.Tap("Canvas/Pause/Panel/Card/ResumeButton");
        Assert.False(Pause(rig).isPaused);
    }

    [Fact]
    public void Back_in_a_level_pauses_and_resumes_and_after_the_level_ends_it_does_nothing()
    {
        using var rig = InLevel();
        Back(rig);
        Assert.True(Pause(rig).isPaused);
        Back(rig);
        Assert.False(Pause(rig).isPaused);

        rig.Host.Find<GameManager>()!.EndLevel(false);
        rig.Host.Step();
        Assert.False(rig.Node("Canvas/PauseButton").ActiveSelf);
        // With the level over, back must neither open the pause panel nor stop the clock.
        Back(rig);
        Assert.False(Pause(rig).isPaused);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Back_goes_from_the_house_and_the_shop_to_the_menu_and_the_menu_stays()
    {
        using var rig = new FlowRig(storedIndex: 3);
        rig.Open(GameManager.MainMenuScene);
        rig.Host.StepSeconds(0.2f);
        Back(rig);
        // Gives a wrongly started scene change time to show; checked at once, the menu would still
        // be the active scene either way.
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(GameManager.MainMenuScene, rig.ActiveScene);

        rig.Tap("Canvas/ShopButton");
        // The panel slides, so its state is read a tenth of a second after the slide should have
        // ended, both on opening and on closing.
        rig.Host.StepSeconds(ShopManager.PanelSlideTime + 0.1f);
        var shop = rig.Get<ShopManager>("Shop");
        Assert.True(shop.IsOpen);
        Back(rig);
        rig.Host.StepSeconds(ShopManager.PanelSlideTime + 0.1f);
        Assert.False(shop.IsOpen);
        Assert.False(rig.Node("Canvas/ShopPanel").ActiveSelf);

        rig.Tap("Canvas/HouseButton");
        rig.UntilScene(GameManager.GameplayScene, 1f);
        rig.Host.StepSeconds(0.6f);
        // The house runs in the gameplay scene but shows no pause button, and there back leads to
        // the menu instead of pausing.
        Assert.False(rig.Node("Canvas/PauseButton").ActiveSelf);
        Back(rig);
        rig.UntilScene(GameManager.MainMenuScene, 1f);
    }
}
