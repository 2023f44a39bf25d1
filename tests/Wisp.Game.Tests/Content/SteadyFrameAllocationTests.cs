using Wisp.Engine.Hosting;
using Wisp.Engine.Input;

namespace Wisp.Game.Tests.Content;

/// <summary>
/// Frames of a shipped level between events (no possession, coin, door or panel starting) allocate
/// nothing: whatever runs every frame in play makes no garbage. Events may allocate once, so the
/// stretches are taken where the level is quiet.
/// </summary>
public class SteadyFrameAllocationTests
{
    [Theory]
    // Level 7 left alone, once the opening's one-off work is done.
    [InlineData(7, false, 120)]
    // Level 7's solution floating the ghost across the hall, between its first possession's end and the next.
    [InlineData(7, true, 480)]
    public void A_quiet_stretch_of_a_level_allocates_nothing(int number, bool playSolution, int from)
    {
        var replay = InputReplay.Load(ShippedLevels.SolutionPath(number));
        using var run = new LevelRun(number, playSolution ? _ => replay : null);
        run.Host.Step(from);

        long bytes = AllocationProbe.Least(() => run.Host.Step(60));

        Assert.Equal(0, bytes);
        Assert.False(run.Game.levelEnded);
    }
}
