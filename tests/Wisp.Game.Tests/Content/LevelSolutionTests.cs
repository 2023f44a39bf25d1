using Wisp.Engine.Input;

namespace Wisp.Game.Tests.Content;

/// <summary>
/// Every shipped level is proven solvable: its recorded solution, replayed from the level's stored
/// index, reaches the exit and wins. With WISP_RECORD_SOLUTIONS=1 the scripted player records the
/// solutions anew first (then commit the .solution.jsonl files beside the levels).
/// </summary>
public class LevelSolutionTests
{
    private static bool Recording => Environment.GetEnvironmentVariable("WISP_RECORD_SOLUTIONS") == "1";

    [Theory]
    [InlineData(1, "Level_001_Float")]
    [InlineData(2, "Level_002_Possess")]
    [InlineData(3, "Level_003_Door")]
    [InlineData(4, "Level_004_Scare")]
    [InlineData(5, "Level_005_Watch")]
    [InlineData(6, "Level_006_Laser")]
    [InlineData(7, "Level_007_Zombie")]
    [InlineData(8, "Level_008_Sleepwalk")]
    [InlineData(9, "Level_009_Lantern")]
    [InlineData(10, "Level_010_Wizard")]
    [InlineData(11, "Level_011_Trolley")]
    [InlineData(12, "Level_012_Scoop")]
    [InlineData(13, "Level_013_Mirror")]
    [InlineData(14, "Level_014_Fireworks")]
    [InlineData(15, "Level_015_Gumball")]
    [InlineData(16, "Level_016_Frost")]
    [InlineData(17, "Level_017_Prize")]
    [InlineData(18, "Level_018_Bees")]
    [InlineData(19, "Level_019_Boats")]
    [InlineData(20, "Level_020_Eagle")]
    [InlineData(21, "Level_021_Sweep")]
    [InlineData(22, "Level_022_Disguise")]
    [InlineData(23, "Level_023_Nozzle")]
    [InlineData(24, "Level_024_Alarm")]
    [InlineData(25, "Level_025_Cannon")]
    [InlineData(26, "Level_026_Quiz")]
    [InlineData(27, "Level_027_Arcade")]
    [InlineData(28, "Level_028_Crossfire")]
    [InlineData(29, "Level_029_Plasma")]
    [InlineData(30, "Level_030_Vault")]
    [InlineData(31, "Level_031_Dive")]
    [InlineData(32, "Level_032_Leap")]
    [InlineData(33, "Level_033_Updraft")]
    [InlineData(34, "Level_034_Snap")]
    [InlineData(35, "Level_035_Current")]
    [InlineData(36, "Level_036_Wolf")]
    [InlineData(37, "Level_037_Peas")]
    [InlineData(38, "Level_038_Roll")]
    [InlineData(39, "Level_039_Crows")]
    [InlineData(40, "Level_040_Drums")]
    [InlineData(41, "Level_041_Thaw")]
    [InlineData(42, "Level_042_Push")]
    [InlineData(43, "Level_043_Turrets")]
    [InlineData(44, "Level_044_Charge")]
    [InlineData(45, "Level_045_Rails")]
    [InlineData(46, "Level_046_Flowers")]
    [InlineData(47, "Level_047_Orrery")]
    [InlineData(48, "Level_048_Plasma")]
    [InlineData(49, "Level_049_Cake")]
    [InlineData(50, "Level_050_Boss")]
    public void The_recorded_solution_wins_the_level_from_its_stored_index(int number, string analyticsName)
    {
        var path = ShippedLevels.SolutionPath(number);
        if (Recording) SolutionPilot.Record(number, path);
        var replay = InputReplay.Load(path);
        Assert.Null(replay.Warning);

        using var run = new LevelRun(number, _ => replay);
        Assert.Equal(LevelRun.Screen, replay.ScreenSize);
        Assert.Equal(number - 1, run.StoredIndex);
        Assert.Equal(analyticsName, run.Game.CurrentLevelName);

        bool won = run.Host.StepUntil(() => run.Won, replay.FrameCount + 60);
        Assert.True(won, $"the solution of level {number} ran out without a win; the driven thing ended at {run.Driven.Position}");

        // Won by reaching the exit, at a pace a player who knows the level would keep.
        var exit = run.Game.currentLevel!.exitPosition!;
        Assert.True(Vector3.Distance(Flat(run.Ghost.Position), Flat(exit.Position)) < 1.6f, $"the ghost won at {run.Ghost.Position}, away from the exit at {exit.Position}");
        float seconds = run.Host.Runtime.Time.FrameCount / 60f;
        Assert.InRange(seconds, 15f, 60f);

        var progression = run.AnalyticsEvents().Where(e => e.Type == "progression").ToList();
        Assert.Equal(new[] { ("progression", "start", analyticsName), ("progression", "complete", analyticsName) }, progression);
        Assert.Equal(number, run.StoredIndex);
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.Numbers), MemberType = typeof(ShippedLevels))]
    public void The_recorded_solution_wins_on_a_smaller_screen_too(int number)
    {
        // The window plays a recording scaled to its own picture, as it does live input.
        var small = new Vector2(720, 1280);
        var replay = InputReplay.Load(ShippedLevels.SolutionPath(number));
        using var run = new LevelRun(number, _ => new ScreenScaledInput(replay, replay.ScreenSize) { To = small });
        run.Host.ScreenSize = small;

        bool won = run.Host.StepUntil(() => run.Won, replay.FrameCount + 60);
        Assert.True(won, $"the solution of level {number} played at 720 × 1280 ran out without a win; the driven thing ended at {run.Driven.Position}");
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(18)]
    [InlineData(19)]
    [InlineData(20)]
    public void The_recorded_solution_wins_wherever_the_physics_steps_fall_between_the_frames(int number)
    {
        // Six frames hold five physics steps, so a level reached after others begins at one of six offsets between
        // the two; the menu's and earlier levels' frames decide which. One longer first frame (k/300 s more) moves
        // the steps to each of the other five.
        for (int k = 1; k < 6; k++)
        {
            using var run = new LevelRun(number);
            run.Host.FrameTime = 1f / 60f + k / 300f;
            run.Host.Step();
            run.Host.FrameTime = 1f / 60f;
            var replay = InputReplay.Load(ShippedLevels.SolutionPath(number));
            run.Host.Runtime.Input.Source = replay;

            bool won = run.Host.StepUntil(() => run.Won, replay.FrameCount + 60);
            Assert.True(won, $"the solution of level {number} with the physics steps {k}/300 s later ran out without a win; the driven thing ended at {run.Driven.Position}");
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
