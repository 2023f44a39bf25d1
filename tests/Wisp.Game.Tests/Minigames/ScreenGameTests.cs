/*
 * Drives a minigame controller through its start, a failed attempt, a tap and the finish, in a
 * scene with a fader, a camera outline and a small physics playfield. Rig assembles that scene and
 * keeps the playfield as an inactive template, which the controller copies when the screen is
 * black. The tests set the body's velocity or tap, then step the host to moments just before or
 * after black. Copy and Body read the controller's current copy, so they change after a restart; a
 * test that needs the earlier one keeps it in a local.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Physics;
using Wisp.Engine.Rendering;
using Wisp.Engine.Services;
using Wisp.Engine.UI;
using Wisp.Game.Cameras;
using Wisp.Game.Core;
using Wisp.Game.Minigames;
using Wisp.Game.Tests.Fixtures;

namespace Wisp.Game.Tests.Minigames;

/// <summary>
/// The screen game behind a fade: the level gives way to a fresh copy of the game, a wall fails the
/// attempt and brings a new copy, the finish brings the level back.
/// </summary>
public class ScreenGameTests
{
    /// <summary>
    /// Seconds from the start of a fade to full black. Tests wait Fade + 0.05 = 0.2 s to be past
    /// it.
    /// </summary>
    private const float Fade = 0.15f;

    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly OutlineEffect CameraOutline;
        public readonly MinigameController Controller;
        public readonly Node Root;
        public readonly Node Template;
        public readonly Node Outside;
        public int Completions;

        public Rig()
        {
            var scene = GameSceneBuilder.Start(seed: 3).WithLevel().WithGameManager();
            Host = scene.Host;
            var manager = scene.Manager!;
            var cameras = new Node("Cameras");
            manager.cameraManager = cameras.AddComponent<CameraManager>();
            CameraOutline = cameras.AddComponent<OutlineEffect>();

            var fader = new Node("Fader");
            // Inactive while it is assembled, so the image is already on the node when activation
            // brings the controller to life.
            fader.SetActive(false);
            fader.AddComponent<Image>();
            fader.AddComponent<FaderController>();
            fader.SetActive(true);

            Outside = new Node("Outside");
            Root = new Node("ScreenGame");
            Controller = Root.AddComponent<MinigameController>();
            Template = new Node("Content", Root) { LocalPosition = new Vector3(0, 0, 5) };
            Template.SetActive(false);
            var player = new Node("Player", Template);
            // Without gravity the body rests at the start until a test gives it a velocity or a
            // tap changes the scale.
            player.AddComponent<Rigidbody2D>().gravityScale = 0f;
            player.AddComponent<CircleCollider2D>().radius = 0.25f;
            player.AddComponent<MinigameCharacterController>();
            // Two walls meeting at the player's height: running into the joint touches both in one step.
            Wall(new Vector2(1.5f, 0.5f));
            // The walls cover y from 0 to 1 and from -1 to 0, with their near faces at x = 1.25. A
            // body of radius 0.25 meets both when its centre reaches x = 1, about 0.17 s at 6
            // units per second.
            Wall(new Vector2(1.5f, -0.5f));
            var exit = new Node("Exit", Template) { LocalPosition = new Vector3(-2f, 0, 0) };
            var box = exit.AddComponent<BoxCollider2D>();
            // The near face is at x = -1.75, so the body touches it at x = -1.5, or 0.25 s at 6
            // units per second. Being a trigger, the box reports the contact without stopping the
            // body.
            box.size = new Vector2(0.5f, 4f);
            box.isTrigger = true;
            exit.AddComponent<MinigameExitTrigger>();

            Controller.minigameContent = Template;
            Controller.outsideContent = Outside;
            Controller.OnMiniGameCompletedEvent.AddListener(() => Completions++);
            Host.StepSeconds(0.3f); // the scene's opening fade
        }

        private void Wall(Vector2 at)
        {
            var wall = new Node("Wall", Template) { LocalPosition = new Vector3(at, 0), Tag = MinigameCharacterController.WallTag };
            wall.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 1f);
        }

        /// <summary>
        /// Null until the first fade has reached black, so call StartScreenGame before using this
        /// or Body.
        /// </summary>
        public Node Copy => Controller.currentMinIGameContent!;

        public Rigidbody2D Body => Copy.Find("Player")!.GetComponent<Rigidbody2D>()!;

        /// <summary>
        /// Includes copies that have been switched off, which lets a test see that a failed attempt
        /// stays under the root.
        /// </summary>
        public List<Node> Copies => Root.Children.Where(c => c != Template).ToList();

        /// <summary>
        /// Counts the lines of the analytics file that hold the quoted word, in any letter case,
        /// and gives 0 while there is no file. Tests compare it with an earlier reading rather than
        /// with zero, so lines already present do not matter.
        /// </summary>
        public int FailEvents
        {
            get
            {
                var path = Analytics.Current.EventsPath;
                return File.Exists(path) ? File.ReadAllLines(path).Count(l => l.Contains("\"fail\"", StringComparison.OrdinalIgnoreCase)) : 0;
            }
        }

        public void Tap()
        {
            // The touch is scheduled for the coming frame, so the step that follows is what
            // delivers it.
            Host.Script.Tap(Host.NextFrame, new Vector2(300, 300));
            Host.Step();
        }

        public void StartScreenGame()
        {
            Controller.SwitchToMinigameScreen();
            Host.StepSeconds(Fade + 0.05f);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void At_black_a_copy_of_the_game_replaces_the_level_and_outlines_go_off()
    {
        using var rig = new Rig();
        rig.Controller.SwitchToMinigameScreen();
        // At 0.1 s the fade is short of black and nothing may have changed; the next wait ends at
        // 0.2 s, past black.
        rig.Host.StepSeconds(0.1f);
        Assert.True(rig.Outside.ActiveSelf);
        Assert.Null(rig.Controller.currentMinIGameContent);

        rig.Host.StepSeconds(0.1f);
        Assert.False(rig.Outside.ActiveSelf);
        var copy = rig.Copy;
        Assert.NotSame(rig.Template, copy);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Same(rig.Root, copy.Parent);
        Assert.Equal(rig.Template.Position, copy.Position);
        Assert.False(rig.Template.ActiveSelf);
        Assert.False(rig.CameraOutline.Enabled);
        Assert.False(OutlineEffect.OutlinesOn);
    }

    [Fact]
    public void A_tap_throws_the_body_straight_up_under_stronger_gravity()
    {
        using var rig = new Rig();
        rig.StartScreenGame();
        var body = rig.Body;
        // Sideways and falling, to show that a tap replaces the velocity instead of adding to it:
        // (-1, -3) becomes (0, 2).
        body.velocity = new Vector2(-1f, -3f);
        rig.Tap();
        Assert.Equal(new Vector2(0f, 2f), body.velocity);
        Assert.Equal(MinigameCharacterController.TapGravityScale, body.gravityScale);
        rig.Host.StepSeconds(0.2f);
        Assert.True(body.velocity.Y < 2f);
        Assert.Equal(0f, body.velocity.X, 4);
    }

    [Fact]
    public void Two_walls_touched_in_one_step_make_one_failure_and_one_fresh_copy()
    {
        using var rig = new Rig();
        rig.StartScreenGame();
        var first = rig.Copy;
        int failsBefore = rig.FailEvents;
        rig.Body.velocity = new Vector2(6f, 0f);
        // The hit comes at about 0.17 s and black 0.15 s later, at about 0.32 s, so at 0.3 s the
        // failure is recorded but the first copy is still current.
        rig.Host.StepSeconds(0.3f);
        Assert.True(first.Find("Player")!.GetComponent<MinigameCharacterController>()!.gameOver);
        Assert.Equal(failsBefore + 1, rig.FailEvents);

        rig.Host.StepSeconds(Fade + 0.05f);
        // The failed copy is switched off but stays under the root next to its replacement.
        Assert.Equal(2, rig.Copies.Count);
        Assert.False(first.ActiveSelf);
        Assert.NotSame(first, rig.Copy);
        Assert.True(rig.Copy.ActiveSelf);
        Assert.False(rig.Copy.Find("Player")!.GetComponent<MinigameCharacterController>()!.gameOver);
        // The new body starts from the template's place, so neither the position nor the speed of
        // the failed attempt carries over.
        Assert.Equal(Vector2.Zero, rig.Body.position - new Vector2(rig.Template.Position.X, rig.Template.Position.Y));
        Assert.Equal(failsBefore + 1, rig.FailEvents);
        Assert.False(rig.Outside.ActiveSelf);
    }

    [Fact]
    public void A_tap_after_a_failure_still_throws_the_body_and_the_restart_comes_at_black()
    {
        using var rig = new Rig();
        rig.StartScreenGame();
        var first = rig.Copy;
        var body = rig.Body;
        body.velocity = new Vector2(6f, 0f);
        var controller = first.Find("Player")!.GetComponent<MinigameCharacterController>()!;
        while (!controller.gameOver) rig.Host.Step();
        // Taps in the frame after the failure, well before black, so the failed copy is still
        // current and its body still answers.
        rig.Tap();
        Assert.Equal(new Vector2(0f, 2f), body.velocity);
        Assert.Same(first, rig.Copy);
        rig.Host.StepSeconds(Fade + 0.05f);
        Assert.NotSame(first, rig.Copy);
    }

    [Fact]
    public void The_finish_shows_the_level_at_once_and_raises_the_event_at_black_before_the_copy_goes()
    {
        using var rig = new Rig();
        rig.StartScreenGame();
        var copy = rig.Copy;
        bool copyActiveAtEvent = false;
        // Records the copy's state at the instant of the event, since by the time the test looks
        // again the copy is already off.
        rig.Controller.OnMiniGameCompletedEvent.AddListener(() => copyActiveAtEvent = copy.ActiveSelf);
        var body = rig.Body;
        // The loop below steps until the player's collider is disabled, which serves as the sign
        // that the exit was reached. The checks after it therefore run at the start of the fade,
        // before black.
        body.velocity = new Vector2(-6f, 0f);
        while (body.GetComponent<CircleCollider2D>()!.Enabled) rig.Host.Step();

        Assert.True(rig.Outside.ActiveSelf);
        Assert.True(rig.CameraOutline.Enabled);
        Assert.True(copy.ActiveSelf);
        Assert.Equal(0, rig.Completions);

        rig.Host.StepSeconds(Fade + 0.05f);
        Assert.Equal(1, rig.Completions);
        Assert.True(copyActiveAtEvent);
        Assert.False(copy.ActiveSelf);
        Assert.True(rig.Outside.ActiveSelf);
    }
}
