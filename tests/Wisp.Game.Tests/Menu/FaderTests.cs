/*
 * Checks the screen fader on a headless host, where game time passes only when a test steps it.
 * Scene builds one node with an image and a fader, and the tests start fades, step past their
 * length and read the image's colour. Activating the fader itself starts a fade from black, so the
 * veil and fade-in tests first step 0.2 s to let that one end. The last test runs without an
 * image, where the callbacks are what is left to observe.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Events;
using Wisp.Engine.Hosting;
using Wisp.Engine.UI;
using Wisp.Game.Core;

namespace Wisp.Game.Tests.Menu;

public class FaderTests
{
    /// <summary>
    /// The node stays inactive while its components are added, so the fader comes alive with the
    /// image already beside it. FaderController.get then returns that fader; with none in the scene
    /// it would make a new one without an image. The caller has to dispose the host.
    /// </summary>
    private static (HeadlessHost Host, FaderController Fader, Image Image) Scene()
    {
        var host = new HeadlessHost();
        host.NewScene();
        var node = new Node("Fader");
        node.SetActive(false);
        var image = node.AddComponent<Image>();
        image.color = new Color(1, 1, 1, 0); // whatever the layout says, the scene opens from black
        node.AddComponent<FaderController>();
        node.SetActive(true);
        return (host, FaderController.get, image);
    }

    [Fact]
    public void A_scene_opens_from_black_and_clears_over_the_fade_time()
    {
        var (host, fader, image) = Scene();
        // A using declaration cannot deconstruct a tuple, so the host is bound a second time to be
        // disposed when the test ends.
        using var _ = host;
        // No frame has been stepped yet, so the black was set on activation, over the transparent
        // white given by Scene.
        Assert.Equal(Color.Black, image.color);
        Assert.Same(image, fader.fadeImage);
        host.StepSeconds(0.1f);
        Assert.InRange(image.alpha, 0.01f, 0.99f);
        host.StepSeconds(0.07f);
        Assert.Equal(Color.Clear, image.color);
    }

    [Fact]
    public void The_results_veil_dims_to_065()
    {
        var (host, fader, image) = Scene();
        using var _ = host;
        host.StepSeconds(0.2f);
        fader.ResultsFade();
        host.StepSeconds(0.2f);
        Assert.Equal(new Color(0, 0, 0, 0.65f), image.color);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fade_in_runs_after_fade_then_callback_in_the_black_frame_and_clears_again(bool wiredEvents)
    {
        var (host, fader, image) = Scene();
        using var _ = host;
        host.StepSeconds(0.2f);
        var calls = new List<string>();
        // Alpha and frame number go into the entry, so a call at full black in frame 20 reads
        // "afterFade 1 20". The frame is split out again below to prove that both calls share it.
        void AfterFade() => calls.Add($"afterFade {image.alpha} {Time.FrameCount}");
        void Callback() => calls.Add($"callback {image.alpha} {Time.FrameCount}");
        // DoFadeIN takes either GameEvents or plain delegates, and both overloads have to give the
        // same order and timing.
        if (wiredEvents)
        {
            var callback = new GameEvent();
            callback.AddListener(Callback);
            var afterFade = new GameEvent();
            afterFade.AddListener(AfterFade);
            fader.DoFadeIN(callback, afterFade);
        }
        else fader.DoFadeIN(Callback, AfterFade);

        host.StepSeconds(0.1f);
        Assert.Empty(calls);
        host.StepSeconds(0.07f);
        Assert.Equal(2, calls.Count);
        // Same frame, screen fully black, afterFade first.
        var frame = calls[0].Split(' ')[2];
        Assert.Equal(new[] { $"afterFade 1 {frame}", $"callback 1 {frame}" }, calls);
        host.StepSeconds(0.17f);
        Assert.Equal(Color.Clear, image.color);
    }

    [Fact]
    public void A_fade_out_calls_back_at_once()
    {
        var (host, fader, image) = Scene();
        using var _ = host;
        image.color = Color.Black;
        bool called = false;
        fader.DoFadeOUT(() => called = true);
        // Nothing has been stepped since the call, so the callback did not wait for the fade.
        Assert.True(called);
        host.StepSeconds(0.2f);
        Assert.Equal(Color.Clear, image.color);
    }

    [Fact]
    public void Without_an_image_fades_are_skipped_but_their_callbacks_still_run()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var fader = FaderController.get; // made on demand, no image
        Assert.Null(fader.fadeImage);
        var calls = new List<string>();
        fader.DoLevelFadeOut();
        fader.ResultsFade();
        fader.DoFadeIN(() => calls.Add("callback"), () => calls.Add("afterFade"));
        // The list is complete without a step, so with no image both callbacks run inside
        // DoFadeIN, still afterFade first.
        Assert.Equal(new[] { "afterFade", "callback" }, calls);
    }
}
