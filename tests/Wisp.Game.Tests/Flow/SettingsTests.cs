/*
 * Plays the menu's settings panel: the sound and vibration switches, the veil with its close
 * button, and the language buttons. The switch test runs the game twice on one data folder, so
 * that the second run can only know the choice from what the first one stored. SoundAndHaptic
 * makes one sound and one haptic and reports from the logs whether they got through; the pause
 * tests use it too. OpenSettings expects the menu to be on screen with the panel shut.
 */
using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Services;
using Wisp.Engine.Storage;
using Wisp.Engine.UI;
using Wisp.Game.Core;

namespace Wisp.Game.Tests.Flow;

/// <summary>
/// The shipped settings panel played from the menu: its switches silence the game and stop its
/// vibrations at once and in the next run, read back in the icons, and its language buttons
/// build the menu again in the language chosen.
/// </summary>
public class SettingsTests
{
    /// <summary>
    /// The language buttons sit beside this node under SettingsPanel, not inside it, so tests that
    /// open or close the panel check them on their own.
    /// </summary>
    private const string Panel = "Canvas/SettingsPanel/Panel";

    /// <summary>
    /// Pairs the stored key of each switch with the path of its button. The switch test also
    /// searches these rows for the button it did not tap.
    /// </summary>
    public static TheoryData<string, string> Switches => new()
    {
        { SettingsPanelController.VolumeKey, Panel + "/Card/Sound" },
        { SettingsPanelController.VibrationKey, Panel + "/Card/Vibration" },
    };

    // A sound and a haptic, as anything in the game makes them; what the logs say of them.
    internal static (bool Heard, bool Felt) SoundAndHaptic(FlowRig rig)
    {
        // A silenced sound or haptic still adds a log entry, marked as not heard or not delivered,
        // so the last entry of each log belongs to this call and not to an earlier one.
        var source = new Node("Speaker").AddComponent<AudioSource>();
        source.PlayOneShot(AudioClips.Get(AudioClips.DefinedNames.First()));
        Haptics.Current.MediumImpact();
        return (Runtime.Current.Service<AudioMixer>().PlayLog[^1].Heard, Haptics.Current.Requests[^1].Delivered);
    }

    private static void OpenSettings(FlowRig rig)
    {
        rig.Tap("Canvas/SettingsButton");
        Assert.True(rig.Node(Panel).ActiveInHierarchy);
        Assert.True(rig.Node("Canvas/SettingsPanel/Languages").ActiveInHierarchy);
    }

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_turned_off_acts_at_once_and_after_a_restart_and_reads_back_in_its_icon(string key, string button)
    {
        // Both runs share this folder. It is deleted in the finally block, after each rig has been
        // disposed of, even when an assertion fails.
        var data = Directory.CreateTempSubdirectory("wisp-settings-").FullName;
        try
        {
            using (var rig = new FlowRig(dataFolder: data))
            {
                rig.Open(1);
                rig.Host.StepSeconds(0.2f);
                Assert.Equal((true, true), SoundAndHaptic(rig));
                OpenSettings(rig);
                rig.Tap(button);
                rig.Host.StepSeconds(0.2f);
                // The default given is 1, so a 0 can only come from a stored value; a switch that
                // saved nothing would fail here.
                Assert.Equal(0, Prefs.GetInt(key, 1));
                Assert.Equal(0.25f, rig.Get<Image>(button).alpha, 3);
                bool soundOff = key == SettingsPanelController.VolumeKey;
                // For the sound key soundOff is true and the pair expected is (false, true); for
                // the vibration key it is (true, false). The switch not tapped must keep working.
                Assert.Equal((!soundOff, soundOff), SoundAndHaptic(rig));
            }

            // The next run: off from its first screen on, and the icon says so when the panel opens.
            using (var rig = new FlowRig(dataFolder: data))
            {
                rig.Open(0);
                bool soundOff = key == SettingsPanelController.VolumeKey;
                // Checked in the loading scene, before the menu or its panel has been reached, so
                // the stored switch must apply without the settings being opened.
                Assert.Equal((!soundOff, soundOff), SoundAndHaptic(rig));
                rig.UntilScene(1, 7f);
                rig.Host.StepSeconds(0.2f);
                OpenSettings(rig);
                Assert.Equal(0.25f, rig.Get<Image>(button).alpha, 3);
                // Single also fails if the rows ever hold more than one other switch. Its icon
                // must be at full alpha, as only the tapped one was stored as off.
                var other = Switches.Select(row => (string)row[1]).Single(b => b != button);
                Assert.Equal(1f, rig.Get<Image>(other).alpha, 3);

                // Turned on again, it is heard and felt again.
                rig.Tap(button);
                rig.Host.StepSeconds(0.2f);
                Assert.Equal((true, true), SoundAndHaptic(rig));
                Assert.Equal(1f, rig.Get<Image>(button).alpha, 3);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_tap_on_the_settings_veil_presses_nothing_below_and_the_close_button_hides_it()
    {
        using var rig = new FlowRig(storedIndex: 3);
        rig.Open(1);
        rig.Host.StepSeconds(0.2f);
        OpenSettings(rig);
        var play = rig.Get<Button>("Canvas/PlayButton");
        // Asks what a touch at the play button's centre would reach. The same question after
        // closing must give the play button, which shows that the veil was what kept it away.
        Assert.NotSame(play, UISystem.Instance.HitSelectable(FlowRig.CenterOf(play)));
        rig.Tap(Panel + "/Card/CloseButton");
        Assert.False(rig.Node(Panel).ActiveInHierarchy);
        Assert.False(rig.Node("Canvas/SettingsPanel/Languages").ActiveInHierarchy);
        Assert.Same(play, UISystem.Instance.HitSelectable(FlowRig.CenterOf(play)));
    }

    /// <summary>
    /// One case for each supported language, so a language added to that list is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<Language> Languages => new(Localization.Supported);

    [Theory]
    [MemberData(nameof(Languages))]
    public void A_language_button_builds_every_text_of_the_menu_again_in_its_language_and_font(Language language)
    {
        // The menu must start in a language other than the one tapped, or the test would pass
        // without any change: English starts from Spanish, the others from English.
        var start = language == Language.English ? Language.Spanish : Language.English;
        using var rig = new FlowRig(storedIndex: 3, language: start);
        rig.Open(1);
        rig.Host.StepSeconds(0.2f);
        OpenSettings(rig);
        rig.Tap("Canvas/SettingsPanel/Languages/" + language);
        rig.Host.Step(2);
        Assert.Equal(language, Localization.Current.CurrentLanguage);
        Assert.False(rig.Node(Panel).ActiveInHierarchy);

        var words = Localization.Current;
        // Gathered after the rebuild, so these are the labels now in the scene. The check for an
        // empty list matters because the loop below would pass with nothing to compare.
        var labels = rig.Host.Runtime.Scenes.ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<LocalizedLabel>()).ToList();
        Assert.NotEmpty(labels);
        foreach (var label in labels)
            Assert.Equal(words.Get(label.wordID.ToString()), label.GetComponent<Text>()!.text);
        var level = rig.Get<Text>("Canvas/Header/Level");
        // The header counts from one, so the stored index 3 reads as level 4.
        Assert.Equal(words.Get(nameof(WordIDs.level)) + " 4", level.text);
        Assert.Equal(words.Get(nameof(WordIDs.worldName_Evil)), rig.Get<Text>("Canvas/Header/World").text);
        // Chinese and Russian bring their fonts; the other languages leave the layout's font alone.
        var script = Localization.ScriptOf(language);
        Assert.Equal(script == FontScript.Latin ? "Default" : Localization.FontOf(script), level.DrawFont);
    }
}
