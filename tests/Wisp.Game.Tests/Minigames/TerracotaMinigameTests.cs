/*
 * Plays a sliding-statue puzzle with scripted touches and checks where the statues end up and when
 * the puzzle is won. Rig builds the board, a top camera and, on request, a trigger volume that
 * tracks the statues in the marked row. Statue adds pieces to the board, and Swipe turns a piece's
 * world position into a screen point and drags from there. Touches have an effect once
 * OnMiniGameStart has been called, so the tests add their statues first and then start the game.
 */
using Wisp.Engine.Animation;
using Wisp.Engine.Cameras;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Physics;
using Wisp.Game.Minigames;
using Wisp.Game.Tests.Fixtures;

namespace Wisp.Game.Tests.Minigames;

/// <summary>
/// The statue puzzle seen from a camera 20 units straight above (screen up is world +z): swipes of
/// more than 50 pixels move the statue under the finger one cell of 2 units; the marked row along
/// x at z = 0 wins the puzzle when its last statue leaves.
/// </summary>
public class TerracotaMinigameTests
{
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly Camera Camera;
        public readonly TerracotaMinigame Game;
        public readonly Node Board;
        public int Wins;

        public Rig(bool row = false)
        {
            var scene = GameSceneBuilder.Start(seed: 3, screen: new Vector2(1080, 1920)).WithLevel().WithGameManager().WithTopCamera();
            Host = scene.Host;
            Camera = scene.Camera!;

            Board = new Node("Terracota");
            Game = Board.AddComponent<TerracotaMinigame>();
            Game.layermask = Physics.DefaultRaycastLayers;
            Game.onGameWinEvent.AddListener(() => Wins++);
            if (row)
            {
                // Out of the pick layers, as level data puts it.
                var volume = new Node("Row", Board) { Layer = 2 };
                var box = volume.AddComponent<BoxCollider>();
                // Covers x from -5 to 5 and z from -0.75 to 0.75. A statue moved one cell to z = 2
                // spans z from 1.2 to 2.8 and is clear of it.
                box.size = new Vector3(10, 1, 1.5f);
                box.isTrigger = true;
                volume.AddComponent<TerracotaRowDetector>();
            }
            Host.Step();
        }

        public TerracotaPiece Statue(string name, Vector3 at, bool inactiveModel = false)
        {
            var node = new Node(name, Board) { LocalPosition = at };
            node.AddComponent<Rigidbody>().isKinematic = true;
            // At 1.6 wide in 2-unit cells, neighbours keep a gap of 0.4, so statues at rest do not
            // touch.
            node.AddComponent<BoxCollider>().size = new Vector3(1.6f, 2f, 1.6f);
            var model = new Node("Model", node);
            model.AddComponent<Animator>().Controller = IdleController.Parse("Statue.json", "Knee:trigger");
            // A hidden model lets a test check that a statue's animator is reached even on an
            // inactive node.
            if (inactiveModel) model.SetActive(false);
            return node.AddComponent<TerracotaPiece>();
        }

        /// <summary>
        /// Gives the pixel under the component's centre, dropping the depth. It is worked out on
        /// every call, so it follows a statue that has moved.
        /// </summary>
        public Vector2 ScreenOf(Component c)
        {
            var p = Camera.WorldToScreenPoint(c.Node.Position);
            return new Vector2(p.X, p.Y);
        }

        /// <summary>A swipe that starts on the statue, moves over 6 frames, lifts, and then settles for 1 s.</summary>
        public void Swipe(TerracotaPiece statue, Vector2 by, bool lift = true)
        {
            var from = ScreenOf(statue);
            // Scheduled from the coming frame. Eight steps outlast the six frames of movement, and
            // the extra second lets a move or a shake finish. With lift false the finger stays
            // down when the method returns.
            Host.Script.Drag(Host.NextFrame, from, from + by, 6, lift);
            Host.Step(8);
            Host.StepSeconds(1f);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Allows 0.001 units of rounding, far below the 2-unit cell, so a statue left between cells
    /// fails.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(80, 0, 2, 0)]
    [InlineData(-80, 0, -2, 0)]
    [InlineData(0, 80, 0, 2)]
    [InlineData(0, -80, 0, -2)]
    [InlineData(80, 80, 2, 0)]    // diagonal: x first
    [InlineData(-80, -80, -2, 0)]
    [InlineData(40, -45, 0, 0)]   // too short on both axes
    [InlineData(300, 0, 2, 0)]    // one touch moves one cell
    public void A_swipe_moves_the_statue_one_cell(float dx, float dy, float x, float z)
    {
        using var rig = new Rig();
        var statue = rig.Statue("Statue", Vector3.Zero);
        rig.Game.OnMiniGameStart();
        rig.Swipe(statue, new Vector2(dx, dy));
        Near(new Vector3(x, 0, z), statue.Node.Position);
        // Lifting the finger must release the piece, also when the swipe was too short to move it.
        Assert.Null(rig.Game.dragginPiece);
    }

    [Fact]
    public void Swipes_before_the_start_do_nothing()
    {
        using var rig = new Rig();
        var statue = rig.Statue("Statue", Vector3.Zero);
        rig.Swipe(statue, new Vector2(100, 0));
        Near(Vector3.Zero, statue.Node.Position);
    }

    [Fact]
    public void A_blocked_statue_shakes_in_place_until_a_new_touch_tries_another_way()
    {
        using var rig = new Rig();
        var statue = rig.Statue("Statue", Vector3.Zero);
        var other = rig.Statue("Other", new Vector3(2, 0, 0));
        // With the other statue at x = 2 and this wall at z = 2, the ways right and up are closed
        // and the way left is free. The wall is a bare collider outside the board, so it takes no
        // piece to block a move.
        Wall(new Vector3(0, 0, 2));
        rig.Game.OnMiniGameStart();

        // The finger is kept down so that the same touch can go on after the refused move.
        rig.Swipe(statue, new Vector2(100, 0), lift: false);
        Near(Vector3.Zero, statue.Node.Position);
        Near(new Vector3(2, 0, 0), other.Node.Position);

        // The same touch swiping on does nothing more.
        var held = rig.ScreenOf(statue) + new Vector2(100, 0);
        rig.Host.Script.Move(rig.Host.NextFrame, held + new Vector2(0, 100));
        rig.Host.StepSeconds(1f);
        Near(Vector3.Zero, statue.Node.Position);
        // Ends the held touch. Without this the next swipe would not begin as a new one.
        rig.Host.TouchUp();
        rig.Host.Step();

        rig.Swipe(statue, new Vector2(0, 100));
        Near(Vector3.Zero, statue.Node.Position);
        rig.Swipe(statue, new Vector2(-100, 0));
        Near(new Vector3(-2, 0, 0), statue.Node.Position);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.1f)]
    public void A_swipe_while_the_statue_still_moves_leaves_it_on_the_grid(float after)
    {
        using var rig = new Rig();
        var statue = rig.Statue("Statue", Vector3.Zero);
        rig.Game.OnMiniGameStart();
        // Calls the piece directly, because a scripted swipe waits a second and the statue would
        // have settled before the second move.
        statue.Move(Vector2.UnitX);
        rig.Host.StepSeconds(after);
        statue.Move(Vector2.UnitX);
        rig.Host.StepSeconds(2f);

        // The second move is refused: one cell, exactly on the 2-unit grid.
        Near(new Vector3(2, 0, 0), statue.Node.Position);
        // Once the first move is over the piece accepts moves again, so the refusal does not lock
        // it.
        statue.Move(Vector2.UnitX);
        rig.Host.StepSeconds(1f);
        Near(new Vector3(4, 0, 0), statue.Node.Position);
    }

    private static void Wall(Vector3 at)
    {
        var wall = new Node("Wall") { LocalPosition = at };
        wall.AddComponent<BoxCollider>().size = new Vector3(1.6f, 2f, 1.6f);
    }

    [Fact]
    public void The_puzzle_is_won_when_the_last_statue_leaves_the_row_and_every_statue_kneels()
    {
        using var rig = new Rig(row: true);
        var first = rig.Statue("First", Vector3.Zero);
        var second = rig.Statue("Second", new Vector3(4, 0, 0), inactiveModel: true);
        var outside = rig.Statue("Outside", new Vector3(-4, 0, 4));
        // Gives physics a frame to report the overlaps that fill the row's list before the game
        // starts.
        rig.Host.Step();
        rig.Game.OnMiniGameStart();
        var row = rig.Board.GetComponentInChildren<TerracotaRowDetector>()!;
        // Statues at x = 0 and x = 4 lie in the volume; the one at z = 4 does not.
        Assert.Equal(2, row.pieceList.Count);

        rig.Swipe(first, new Vector2(0, 100));
        Assert.Single(row.pieceList);
        Assert.Equal(0, rig.Wins);

        rig.Swipe(second, new Vector2(0, -100));
        Assert.Empty(row.pieceList);
        Assert.Equal(1, rig.Wins);
        Assert.False(rig.Game.isPlaying);
        // The log is counted as well as the event, so a win handled twice would show.
        Assert.Equal(1, rig.Host.Runtime.Log.Entries.Count(e => e.Message == "WIN"));
        // The statue that was never in the row and the one with a hidden model must kneel too,
        // hence the search through inactive nodes.
        foreach (var statue in new[] { first, second, outside })
            Assert.True(statue.Node.GetComponentInChildren<Animator>(includeInactive: true)!.IsTriggerSet("Knee"));

        // Input stopped with the win.
        rig.Swipe(outside, new Vector2(100, 0));
        // The cell to its right, at x = -2, is free, so the statue stays because input is off and
        // not because it is blocked.
        Near(new Vector3(-4, 0, 4), outside.Node.Position);
    }
}
