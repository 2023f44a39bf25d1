/*
 * Taps the ad card and the consent dialog through scripted input on a headless host, and checks
 * that the ad network's state follows. ShowingAnAd brings a host to the point where an
 * interstitial is on screen, Centre finds a button, and Tap schedules a touch there and steps past
 * it. Time moves only by stepping, so each test must first wait out the delays in the ad settings.
 * The last test records such a tap to a file and replays it in a second host.
 */
using Wisp.Engine.Hosting;
using Wisp.Engine.Input;
using Wisp.Engine.Services;
using Wisp.Engine.UI;

namespace Wisp.Engine.Tests.Services;

/// <summary>The ad card's close button and the consent dialog's answers are interface widgets: tapped through the input model, headless.</summary>
public class AdNetworkScreenTests
{
    /// <summary>
    /// Has the 48 hexadecimal digits that Initialize asks for.
    /// </summary>
    private const string Key = "0123456789abcdef0123456789abcdef0123456789abcdef";

    private static Vector2 Centre(Button b) => b.Node.GetComponent<RectTransform>()!.ScreenRect.Center;

    private static void Tap(HeadlessHost host, Vector2 at)
    {
        // The tap is set for a frame still to come, so it must be scheduled before the steps that
        // play it out.
        host.Script.Tap(host.NextFrame, at);
        host.Step(2);
    }

    /// <summary>
    /// Waits slightly longer than the cache delay, because Show returns false until an ad is
    /// loaded. The final step gives the interface a frame to put the card up. The caller owns the
    /// host and disposes it.
    /// </summary>
    private static HeadlessHost ShowingAnAd(Vector2 screen)
    {
        var host = new HeadlessHost { ScreenSize = screen };
        host.NewScene();
        host.Ads.Initialize(Key, AdType.Interstitial, consentGiven: true);
        host.StepSeconds(host.Ads.Settings.CacheDelay + 0.1f);
        Assert.True(host.Ads.Show(AdType.Interstitial));
        host.Step();
        return host;
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    public void The_close_button_appears_when_the_card_may_close_and_a_tap_on_it_closes_the_ad(int width, int height)
    {
        using var host = ShowingAnAd(new Vector2(width, height));
        var screen = host.Ads.Screen;
        // The button already exists at this point but is inactive until the card may close.
        Assert.False(screen.CloseButton!.Node.ActiveInHierarchy);

        host.StepSeconds(host.Ads.Settings.InterstitialCloseAfter);
        var close = screen.CloseButton;
        Assert.True(close.Node.ActiveInHierarchy);
        // Where the desktop draws it: picture pixels, y down.
        var drawn = AdNetworkScreen.CloseRect(width, height);
        var at = Centre(close);
        Assert.Equal(drawn.Center.X, at.X, 0.5f);
        // The interface counts y upwards and the drawn picture downwards, so one is flipped: 100
        // from the top of a 1920 picture is 1820 here.
        Assert.Equal(height - drawn.Center.Y, at.Y, 0.5f);
        // Nothing else, such as the veil, may lie over the button and take the touch.
        Assert.Same(close, UISystem.Instance.HitSelectable(at));

        Tap(host, at);
        Assert.Null(host.Ads.Overlay);
        Assert.False(close.Node.ActiveInHierarchy);
    }

    [Fact]
    public void While_an_ad_shows_a_touch_anywhere_belongs_to_the_interface_not_the_game()
    {
        using var host = ShowingAnAd(new Vector2(1080, 1920));
        host.TouchDown(new Vector2(540, 900));
        host.Step();
        Assert.True(host.Runtime.Input.GetTouch(0).OverUI);
        Assert.NotNull(host.Ads.Overlay); // the veil does nothing itself
    }

    [Theory]
    [InlineData(true, ConsentState.Given)]
    [InlineData(false, ConsentState.Denied)]
    public void A_tap_on_an_answer_of_the_consent_dialog_answers_it(bool accept, ConsentState expected)
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var consent = host.Ads.ConsentManager;
        var form = consent.CreateConsentForm(null);
        // The form has to finish loading before it can be shown as a dialog.
        host.StepSeconds(host.Ads.Settings.ConsentFormLoadDelay + 0.1f);
        form.ShowAsDialog();
        host.Step();

        var button = accept ? host.Ads.Screen.AcceptButton! : host.Ads.Screen.DeclineButton!;
        Tap(host, Centre(button));
        Assert.Null(consent.VisibleForm);
        Assert.Equal(expected, consent.State);
    }

    [Fact]
    public void A_recorded_tap_on_the_close_button_replays_to_the_same_close()
    {
        // The process id keeps test runs going on side by side from sharing one file.
        var file = Path.Combine(Path.GetTempPath(), $"wisp-ad-tap-{Environment.ProcessId}.jsonl");
        try
        {
            int closedAt;
            using (var host = ShowingAnAd(new Vector2(1080, 1920)))
            {
                host.StepSeconds(host.Ads.Settings.InterstitialCloseAfter);
                // The recorder wraps the host's own script, so the tap still arrives while it is
                // being written down. Its block ends before the file is loaded below.
                using (var recorder = new InputRecorder(host.Script, file, host.ScreenSize))
                {
                    host.Runtime.Input.Source = recorder;
                    Tap(host, Centre(host.Ads.Screen.CloseButton!));
                    Assert.Null(host.Ads.Overlay);
                    closedAt = host.Runtime.Time.FrameCount;
                }
            }
            using var again = ShowingAnAd(new Vector2(1080, 1920));
            // The same waits as in the recorded run bring this host to the same frame before the
            // replay takes over.
            again.StepSeconds(again.Ads.Settings.InterstitialCloseAfter);
            again.Runtime.Input.Source = InputReplay.Load(file);
            Assert.True(again.StepUntil(() => again.Ads.Overlay is null, 10));
            // StepUntil stops at the first frame without an overlay, so the close must fall on the
            // very frame where the recorded run was read.
            Assert.Equal(closedAt, again.Runtime.Time.FrameCount);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
