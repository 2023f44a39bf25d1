using Wisp.Engine.Services;
using Wisp.Engine.UI;
using Wisp.Game.Core;

namespace Wisp.Game.Tests.Flow;

/// <summary>
/// When and how the shipped game asks for ad consent: on the second start (the first one learns
/// that consent is needed), only once the menu shows, never over the loading screen or in a level,
/// never in a run that can show no ads; the tap that answers it presses nothing below.
/// </summary>
public class ConsentDialogTests
{
    // A first start that learns from the network that consent is needed; the second one is run
    // from its loading screen to its menu, with the dialog kept off the loading screen all along.
    private static void AtSecondMenu(Action<FlowRig, AdConsentManager> test, bool withKey = true)
    {
        var data = Directory.CreateTempSubdirectory("wisp-consent-").FullName;
        try
        {
            using (var first = new FlowRig(dataFolder: data))
            {
                first.Open(0);
                first.UntilScene(1, 7f);
                first.Host.StepSeconds(0.5f);
            }
            using var rig = new FlowRig(dataFolder: data);
            if (!withKey) File.Delete(Path.Combine(data, AdsManager.AppKeyFileName));
            var consent = rig.Host.Ads.ConsentManager;
            rig.Open(0);
            Assert.True(rig.Host.StepUntil(() => consent.VisibleForm is not null || rig.ActiveScene == 1, 60 * 7));
            Assert.True(rig.ActiveScene == 1, "the dialog came over the loading screen");
            test(rig, consent);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_dialog_waits_out_the_loading_screen_and_shows_over_the_menu() =>
        AtSecondMenu((rig, consent) => rig.Until(() => consent.VisibleForm is not null, 1f, "the dialog over the menu"));

    [Fact]
    public void Play_pressed_before_the_dialog_came_keeps_it_out_of_the_level_until_the_menu() => AtSecondMenu((rig, consent) =>
    {
        Assert.Null(consent.VisibleForm);
        rig.Host.Find<MainMenuManager>()!.GoToGameplayScene();
        rig.UntilScene(GameManager.GameplayScene, 2f);
        rig.Host.StepSeconds(2f);
        Assert.Null(consent.VisibleForm);

        // Lost at once: the lose panel is up, and the dialog still keeps away.
        rig.Host.Find<GameManager>()!.EndLevel(false);
        rig.Host.StepSeconds(1f);
        Assert.Null(consent.VisibleForm);

        rig.Host.Find<GameManager>()!.GoToMainMenu();
        rig.UntilScene(1, 2f);
        rig.Until(() => consent.VisibleForm is not null, 1f, "the dialog over the menu");
    });

    [Fact]
    public void A_run_without_an_application_key_never_asks() => AtSecondMenu((rig, consent) =>
    {
        rig.Host.StepSeconds(3f);
        Assert.Null(consent.VisibleForm);
    }, withKey: false);

    [Fact]
    public void A_tap_on_the_dialog_answers_it_and_presses_nothing_of_the_menu_below() => AtSecondMenu((rig, consent) =>
    {
        rig.Until(() => consent.VisibleForm is not null, 1f, "the dialog over the menu");
        rig.Host.Step();
        var menu = rig.Host.Find<MainMenuManager>()!;

        // PLAY under the veil cannot be pressed.
        var play = FlowRig.CenterOf(rig.Get<Button>("Canvas/PlayButton"));
        rig.Host.Script.Tap(rig.Host.NextFrame, play);
        rig.Host.Step(3);
        Assert.False(menu.AlreadyPressedPlay);
        Assert.NotNull(consent.VisibleForm);

        // The answer takes its tap: the dialog goes, the menu stays as it was.
        var yes = rig.Host.Ads.Screen.AcceptButton!;
        rig.Host.Script.Tap(rig.Host.NextFrame, FlowRig.CenterOf(yes));
        rig.Host.Step(3);
        Assert.Null(consent.VisibleForm);
        Assert.Equal(ConsentState.Given, consent.State);
        Assert.False(menu.AlreadyPressedPlay);
        Assert.Equal(1, rig.ActiveScene);

        // And now PLAY plays.
        rig.Tap("Canvas/PlayButton");
        Assert.True(menu.AlreadyPressedPlay);
    });
}
