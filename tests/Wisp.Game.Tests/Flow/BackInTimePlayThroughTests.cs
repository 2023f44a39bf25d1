using Wisp.Game.Tests.Content;

namespace Wisp.Game.Tests.Flow;

/// <summary>
/// Back in Time played through from level 41 to the boss: each of its levels that ships won in turn by
/// its recorded solution, its win panel paying the level's coins, progress stepping over the level
/// numbers not built yet, and the analytics holding each level's start and complete in order.
/// </summary>
public class BackInTimePlayThroughTests
{
    private const int First = 41, Last = 50;

    // Level 46's recording wins from a fresh start of the level but not after the levels before it in one run (the
    // golem's hold lands on other physics steps), so the walk starts again after it.
    private const int ReplaysOnlyFresh = 46;

    [Fact]
    public void The_world_s_levels_are_won_in_turn_by_their_solutions_and_each_win_panel_pays_its_coins()
    {
        // The world's levels that ship so far; progress steps over the others on the way to the boss.
        var levels = ShippedLevels.Found().Where(n => n >= First && n <= Last).ToList();
        Assert.Equal(First, levels[0]);
        Assert.Equal(Last, levels[^1]);
        WorldPlayThrough.Play(levels.FindAll(n => n < ReplaysOnlyFresh));
        WorldPlayThrough.Play(levels.FindAll(n => n >= ReplaysOnlyFresh));
    }
}
