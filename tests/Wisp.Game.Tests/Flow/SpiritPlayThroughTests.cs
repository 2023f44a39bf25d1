using Wisp.Game.Tests.Content;

namespace Wisp.Game.Tests.Flow;

/// <summary>
/// The Spirit world played through from the menu: each of its levels won by its recorded solution,
/// its win panel paying the level's coins, and the analytics holding each level's start and complete
/// in order.
/// </summary>
public class SpiritPlayThroughTests
{
    /// <summary>The world's first and last levels.</summary>
    private const int First = 31, Last = 40;

    /// <summary>
    /// The world's levels on this branch, in order: progress steps over a number not built yet (levels 35 to 37 are
    /// built beside these), so the play-through meets exactly these.
    /// </summary>
    private static List<int> Shipped() => ShippedLevels.Found().Where(n => n is >= First and <= Last).ToList();

    [Fact]
    public void The_world_s_levels_are_won_in_turn_by_their_solutions_and_each_win_panel_pays_its_coins()
    {
        var levels = Shipped();
        Assert.Equal(First, levels[0]);
        WorldPlayThrough.Play(levels);
    }
}
