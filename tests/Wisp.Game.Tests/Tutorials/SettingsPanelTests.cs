/*
 * Checks that the volume and vibration switches keep three things in agreement: the stored
 * preference, the live audio or haptics state, and the icon's opacity. Most tests run once per
 * switch, with small helpers turning a preference key into the right toggle, icon or live state.
 * The rest cover settings stored before the panel exists and the opening and shutting of the
 * panel.
 */
using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Services;
using Wisp.Engine.Storage;
using Wisp.Engine.UI;
using Wisp.Game.Core;

namespace Wisp.Game.Tests.Tutorials;

public class SettingsPanelTests
{
    private static SettingsPanelController Panel(HeadlessHost host, bool startOpen = true)
    {
        host.NewScene();
        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        var panelNode = new Node("Settings", canvas);
        // The panel is inactive while it is being wired, so its component does not start before
        // the icons are assigned.
        panelNode.SetActive(false);
        var panel = panelNode.AddComponent<SettingsPanelController>();
        panel.volumeToggle = new Node("Volume", panelNode).AddComponent<Image>();
        panel.vibrationToggle = new Node("Vibration", panelNode).AddComponent<Image>();
        // The language button hangs from the canvas, not the panel, so hiding the panel does not
        // hide it and the controller has to switch it separately.
        panel.languagesButton = new Node("Languages", canvas);
        panel.languagesButton.SetActive(false);
        panelNode.SetActive(startOpen);
        host.Step();
        return panel;
    }

    public static TheoryData<string> Switches => new() { SettingsPanelController.VolumeKey, SettingsPanelController.VibrationKey };

    private static void Toggle(SettingsPanelController panel, string key)
    {
        if (key == SettingsPanelController.VolumeKey) panel.ToggleVolume();
        else panel.ToggleVibration();
    }

    private static Image Icon(SettingsPanelController panel, string key) =>
        key == SettingsPanelController.VolumeKey ? panel.volumeToggle! : panel.vibrationToggle!;

    /// <summary>
    /// The mixer stores muted, the opposite of on, so it is negated to give both switches the same
    /// meaning.
    /// </summary>
    private static bool Applied(string key) =>
        key == SettingsPanelController.VolumeKey ? !Runtime.Current.Service<AudioMixer>().Muted : Haptics.Current.VibrationOn;

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_toggled_twice_is_stored_applied_and_shown_as_it_was(string key)
    {
        using var host = new HeadlessHost();
        var panel = Panel(host);
        var icon = Icon(panel, key);

        Toggle(panel, key);
        // A missing key reads as 1, meaning on, so a 0 proves that the toggle really wrote its
        // value.
        Assert.Equal(0, Prefs.GetInt(key, 1));
        Assert.False(Applied(key));
        // The icon fades over several frames; after 0.15 s it must have reached 0.25 for off, or 1
        // for on.
        host.StepSeconds(0.15f);
        Assert.Equal(0.25f, icon.alpha, 3);

        Toggle(panel, key);
        Assert.Equal(1, Prefs.GetInt(key, 1));
        Assert.True(Applied(key));
        host.StepSeconds(0.15f);
        Assert.Equal(1f, icon.alpha, 3);

        // The other switch is left alone.
        var other = key == SettingsPanelController.VolumeKey ? SettingsPanelController.VibrationKey : SettingsPanelController.VolumeKey;
        // The other key must not even exist: reading it with a default of 1 would hide a needless
        // write.
        Assert.False(Prefs.HasKey(other));
        Assert.Equal(1f, Icon(panel, other).alpha);
    }

    [Theory]
    [MemberData(nameof(Switches))]
    public void Two_taps_in_one_frame_end_at_full_alpha(string key)
    {
        using var host = new HeadlessHost();
        var panel = Panel(host);
        // Both toggles come before any step, so the first fade has had no time to run. If it
        // outlived the second, the icon would end at 0.25.
        Toggle(panel, key);
        Toggle(panel, key);
        host.StepSeconds(0.3f);
        Assert.Equal(1f, Icon(panel, key).alpha, 3);
    }

    [Fact]
    public void A_switch_turned_off_in_an_earlier_run_is_applied_and_shown_dim_when_the_panel_appears()
    {
        using var host = new HeadlessHost();
        // Stored before the panel is built, as if left by an earlier run.
        Prefs.SetInt(SettingsPanelController.VolumeKey, 0);
        var panel = Panel(host, startOpen: false);
        // Building a closed panel applies nothing: the sound stays on until the panel is first
        // shown.
        Assert.True(Runtime.Current.Service<AudioMixer>().Muted is false);

        panel.OpenSettingsPanel();
        host.Step();
        Assert.True(Runtime.Current.Service<AudioMixer>().Muted);
        Assert.True(Haptics.Current.VibrationOn);
        // Only one frame has passed, so the stored state is shown at once and not faded in.
        Assert.Equal(0.25f, panel.volumeToggle!.alpha, 3);
        Assert.Equal(1f, panel.vibrationToggle!.alpha, 3);
    }

    [Fact]
    public void Opening_and_shutting_shows_and_hides_the_panel_with_the_language_button()
    {
        using var host = new HeadlessHost();
        var panel = Panel(host, startOpen: false);

        panel.OpenSettingsPanel();
        Assert.True(panel.isOpened);
        Assert.True(panel.Node.ActiveSelf);
        Assert.True(panel.languagesButton!.ActiveSelf);

        // The same method also shuts the panel when it is open. The effects are checked without a
        // step, so they must happen within the call.
        panel.OpenSettingsPanel();
        Assert.False(panel.isOpened);
        Assert.False(panel.Node.ActiveSelf);
        Assert.False(panel.languagesButton.ActiveSelf);
    }
}
