/*
 * Checks whether a touch goes to the interface or to gameplay, and when a button clicks. Setup
 * puts one button in a UiScene, records the frame of each click and adds a TouchLog that sees
 * touches as gameplay does. The tests script touches from frame 2 on, step the host and compare
 * clicks, pressed state and the OverUI flag of the logged touches.
 */
using System.Numerics;
using Wisp.Engine.Core;
using Wisp.Engine.Input;
using Wisp.Engine.Tests.UI;
using Wisp.Engine.UI;

namespace Wisp.Engine.Tests.Input;

public class TouchRoutingTests
{
    /// <summary>
    /// The centre of the button that Setup places at offset zero; interface offsets count from this
    /// screen point.
    /// </summary>
    private static readonly Vector2 OnButton = new(540, 960);
    /// <summary>
    /// 560 units from the button's centre, far beyond its half height of 50.
    /// </summary>
    private static readonly Vector2 OffButton = new(540, 400);

    private static (UiScene ui, Button button, TouchLog log, List<int> clicks) Setup()
    {
        var ui = new UiScene();
        var button = ui.Button("Play", Vector2.Zero, new Vector2(200, 100));
        var clicks = new List<int>();
        // Storing the frame number lets a test check when a click came as well as how many there
        // were.
        button.onClick.AddListener(() => clicks.Add(Time.FrameCount));
        var log = new Node("Gameplay").AddComponent<TouchLog>();
        return (ui, button, log, clicks);
    }

    [Fact]
    public void A_touch_that_starts_on_a_button_belongs_to_the_interface_and_clicks_on_release()
    {
        var (ui, button, log, clicks) = Setup();
        using var _ = ui;
        // The slide of 30 stays inside the button's half width of 100, so the release still lands
        // on it.
        ui.Host.Script.Drag(2, OnButton, OnButton + new Vector2(30, 0), 3);

        ui.Host.Step(3);
        Assert.True(button.IsPressed);
        Assert.Empty(clicks);
        ui.Host.Step(3);

        // The drag starts on frame 2 with a length of 3 and the click arrives on frame 6, after
        // the pressed state was seen on frame 3.
        Assert.Equal(new[] { 6 }, clicks);
        Assert.False(button.IsPressed);
        Assert.NotEmpty(log.Seen);
        Assert.All(log.Seen, s => Assert.True(s.Touch.OverUI));
        Assert.Contains(log.Seen, s => s.Touch.Phase == TouchPhase.Ended);
    }

    [Fact]
    public void A_touch_beginning_off_the_button_and_sliding_onto_it_stays_with_gameplay_and_does_not_click()
    {
        var (ui, button, log, clicks) = Setup();
        using var _ = ui;
        ui.Host.Script.Drag(2, OffButton, OnButton, 4);

        ui.Host.Step(8);

        Assert.Empty(clicks);
        Assert.False(button.IsPressed);
        // The finger ends on the button, yet OverUI stays false: the place where a touch begins
        // decides who owns it.
        Assert.All(log.Seen, s => Assert.False(s.Touch.OverUI));
    }

    [Fact]
    public void A_touch_pressing_a_button_then_lifting_elsewhere_does_not_click()
    {
        var (ui, button, _, clicks) = Setup();
        using var __ = ui;
        ui.Host.Script.Drag(2, OnButton, OffButton, 2);

        ui.Host.Step(3);
        Assert.False(button.IsPressed); // slid off: no longer shown pressed
        ui.Host.Step(3);

        Assert.Empty(clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_neither_takes_the_touch_nor_clicks()
    {
        var (ui, button, log, clicks) = Setup();
        using var _ = ui;
        button.interactable = false;
        ui.Host.Script.Tap(2, OnButton);

        ui.Host.Step(4);

        Assert.Empty(clicks);
        // With the button not interactable the same tap is left to gameplay, so OverUI is false.
        Assert.All(log.Seen, s => Assert.False(s.Touch.OverUI));
    }

    [Fact]
    public void Two_fingers_each_tap_their_own_button()
    {
        using var ui = new UiScene();
        var left = ui.Button("Left", new Vector2(-300, 0), new Vector2(200, 100));
        var right = ui.Button("Right", new Vector2(300, 0), new Vector2(200, 100));
        var clicked = new List<string>();
        left.onClick.AddListener(() => clicked.Add("left"));
        right.onClick.AddListener(() => clicked.Add("right"));
        // The touches overlap: x 240 and 840 are the centre 540 minus and plus the button offset
        // of 300. Finger 1 lands second but lifts first.
        ui.Host.Script.Down(2, new Vector2(240, 960), id: 0).Down(3, new Vector2(840, 960), id: 1).Up(4, id: 1).Up(5, id: 0);

        ui.Host.Step(6);

        // Clicks follow the order of release, not of press.
        Assert.Equal(new[] { "right", "left" }, clicked);
    }
}
