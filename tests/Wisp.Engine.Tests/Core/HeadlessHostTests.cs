/*
 * Checks the helpers that tests use to drive a headless host. Taps go to a node by its path and
 * must fail loudly when the button could not have been clicked; waits run frames until a condition
 * holds or time runs out. The failures are exceptions, and the tests read their messages, so the
 * wording is part of what is kept.
 */
using Wisp.Engine.Hosting;
using Wisp.Engine.Services;
using Wisp.Engine.Tests.UI;

namespace Wisp.Engine.Tests.Core;

/// <summary>The test steps the headless host offers: taps by point and by path, bounded waits that say what failed, nodes by path, analytics lines.</summary>
public class HeadlessHostTests
{
    [Fact]
    public void A_tap_on_a_path_clicks_the_button_there_and_a_covered_or_disabled_one_fails_with_its_name()
    {
        using var ui = new UiScene();
        var ok = ui.Button("Ok", Vector2.Zero, new Vector2(200, 200));
        int clicks = 0;
        ok.onClick.AddListener(() => clicks++);
        ui.Host.Step();

        ui.Host.Tap("Canvas/Ok");
        Assert.Equal(1, clicks);

        ok.interactable = false;
        Assert.Contains("'Canvas/Ok' is not interactable", Assert.Throws<HeadlessTestException>(() => ui.Host.Tap("Canvas/Ok")).Message);
        ok.interactable = true;
        // Added after the button and as large as 1080 by 1920, the panel covers it and takes the
        // tap.
        ui.Panel("Veil", Vector2.Zero, new Vector2(1080, 1920));
        Assert.Contains("does not reach it", Assert.Throws<HeadlessTestException>(() => ui.Host.Tap("Canvas/Ok")).Message);
        // Still one: neither failed tap may click the button before it throws.
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// One path fails below an existing canvas, the other already at its root.
    /// </summary>
    [Theory]
    [InlineData("Canvas/Missing")]
    [InlineData("Nowhere")]
    public void A_path_that_names_no_node_fails_with_the_path(string path)
    {
        using var ui = new UiScene();
        Assert.Contains($"no node '{path}'", Assert.Throws<HeadlessTestException>(() => ui.Host.Node(path)).Message);
    }

    [Fact]
    public void A_bounded_wait_stops_when_its_condition_holds_or_fails_naming_what_never_came()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        // Frame 30 comes after half a second, well inside the limit. The exact count below shows
        // that the condition is tested after each frame and no extra one is run.
        host.StepUntil(() => host.Runtime.Time.FrameCount == 30, 1f, "frame 30");
        Assert.Equal(30, host.Runtime.Time.FrameCount);

        var e = Assert.Throws<HeadlessTestException>(() => host.StepUntil(() => false, 0.5f, "the impossible"));
        Assert.StartsWith("the impossible did not happen within 0.5 s", e.Message);
        Assert.Equal(60, host.Runtime.Time.FrameCount); // half a second of frames after frame 30
    }

    [Fact]
    public void Analytics_lines_read_back_with_and_without_a_status()
    {
        using var host = new HeadlessHost();
        var analytics = host.Runtime.Service<Analytics>();
        analytics.Initialize();
        analytics.ProgressionEvent(ProgressionStatus.Complete, "Level_001");
        analytics.DesignEvent("OpenSpookyHouse");
        // The design event has no status, so its line goes straight from the kind to the name.
        Assert.Equal(new[] { "progression complete Level_001", "design OpenSpookyHouse" }, host.AnalyticsLines().Select(l => l.ToString()));
    }
}
