using Wisp.Engine.Services;

namespace Wisp.Game.Tests.Content;

/// <summary>
/// Players who do not know a level run over every level found in content/Levels: one who never
/// touches the screen, one who holds the stick toward the exit and never lets go (so possesses
/// nothing), and a seeded random finger. None of them may win a puzzle, break the game or lose
/// the ghost's position.
/// </summary>
public class LevelPlayerTests
{
    private const int Minute = 60 * 60;

    /// <summary>Levels whose only idea is floating: the obvious route is the solution there.</summary>
    private static readonly HashSet<int> FloatOnlyLevels = [1];

    public static TheoryData<int> Found
    {
        get
        {
            var data = new TheoryData<int>();
            foreach (var n in ShippedLevels.Found()) data.Add(n);
            return data;
        }
    }

    public static TheoryData<int, int> FoundWithSeeds
    {
        get
        {
            var data = new TheoryData<int, int>();
            foreach (var n in ShippedLevels.Found())
                foreach (int seed in new[] { 3, 17, 40 })
                    data.Add(n, seed);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Found))]
    public void A_player_who_never_touches_the_screen_does_not_win_and_nothing_goes_wrong(int number)
    {
        using var run = new LevelRun(number);
        run.Host.Step(Minute);

        Assert.False(run.Won, $"level {number} won by itself");
        AssertNoErrors(run);
    }

    [Theory]
    [MemberData(nameof(Found))]
    public void Holding_the_stick_toward_the_exit_wins_only_where_the_level_teaches_floating(int number)
    {
        using var run = new LevelRun(number);
        var exit = run.Game.currentLevel!.exitPosition!;
        run.Host.Step(SolutionPilot.SettleFrames);
        // The opening comic is not part of the level: it is closed first, the way a player would.
        SolutionPilot.CloseComic(run);
        run.Host.TouchDown(SolutionPilot.Anchor);
        run.Host.Step();

        var last = Flat(run.Driven.Position);
        int slideFrames = 0, slides = 0;
        for (int frame = 0; frame < Minute && !run.Game.levelEnded; frame++)
        {
            var p = Flat(run.Driven.Position);
            var toExit = new Vector2(exit.Position.X - p.X, exit.Position.Z - p.Y);
            if (toExit.LengthSquared() < 1e-6f) toExit = Vector2.UnitY;
            toExit = Vector2.Normalize(toExit);
            // Every half second a driven thing that has not got on slides sideways for a while,
            // one way then the other, still leaning toward the exit.
            if (frame % 30 == 29)
            {
                if (slideFrames == 0 && Vector2.Distance(p, last) < 0.25f)
                {
                    slideFrames = 50;
                    slides++;
                }
                last = p;
            }
            var push = toExit;
            if (slideFrames > 0)
            {
                slideFrames--;
                var side = new Vector2(slides % 2 == 0 ? 1f : -1f, 0f);
                push = Vector2.Normalize(side * 2f + toExit * 0.4f);
            }
            run.Host.TouchMove(SolutionPilot.Anchor + push * SolutionPilot.FullPush);
            run.Host.Step();
        }

        Assert.False(run.Ghost.isPossessing, "the finger never lifted, yet the ghost possesses something");
        if (FloatOnlyLevels.Contains(number)) Assert.True(run.Won, $"level {number} only teaches floating, yet floating to its exit does not win");
        else Assert.False(run.Won, $"level {number} is won by holding the stick toward its exit: it is not a puzzle");
        AssertNoErrors(run);
    }

    [Theory]
    [MemberData(nameof(FoundWithSeeds))]
    public void A_random_finger_breaks_nothing(int number, int seed)
    {
        using var run = new LevelRun(number);
        var random = new System.Random(seed);
        var screen = LevelRun.Screen;
        bool down = false;
        var finger = SolutionPilot.Anchor;
        for (int frame = 0; frame < Minute; frame++)
        {
            double roll = random.NextDouble();
            if (!down && roll < 0.08)
            {
                finger = new Vector2((float)random.NextDouble() * screen.X, (float)random.NextDouble() * screen.Y * 0.7f);
                run.Host.TouchDown(finger);
                down = true;
            }
            else if (down && roll < 0.03)
            {
                run.Host.TouchUp();
                down = false;
            }
            else if (down)
            {
                finger += new Vector2((float)(random.NextDouble() - 0.5) * 60f, (float)(random.NextDouble() - 0.5) * 60f);
                finger = Vector2.Clamp(finger, Vector2.Zero, screen);
                run.Host.TouchMove(finger);
            }
            run.Host.Step();
            var p = run.Driven.Position;
            Assert.False(float.IsNaN(p.X) || float.IsNaN(p.Y) || float.IsNaN(p.Z), $"level {number}, frame {frame}: the driven thing is at {p}");
            if (run.Game.levelEnded) break;
        }
        AssertNoErrors(run);
    }

    private static void AssertNoErrors(LevelRun run)
    {
        var errors = run.Host.Runtime.Log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
