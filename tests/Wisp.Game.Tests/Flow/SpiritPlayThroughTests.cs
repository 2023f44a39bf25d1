namespace Wisp.Game.Tests.Flow;

/// <summary>
/// The Spirit world played through from the menu: each of its levels won by its recorded solution,
/// its win panel paying the level's coins, and the analytics holding each level's start and complete
/// in order.
/// </summary>
public class SpiritPlayThroughTests
{
    /// <summary>The world's first level and the last one shipped so far.</summary>
    private const int First = 31, Last = 34;

    [Fact]
    public void The_world_s_levels_are_won_in_turn_by_their_solutions_and_each_win_panel_pays_its_coins() =>
        WorldPlayThrough.Play(Enumerable.Range(First, Last - First + 1).ToList());
}
