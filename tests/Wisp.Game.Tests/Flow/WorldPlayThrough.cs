using Wisp.Engine.Input;
using Wisp.Engine.Storage;
using Wisp.Engine.UI;
using Wisp.Game.Core;
using Wisp.Game.Tests.Content;

namespace Wisp.Game.Tests.Flow;

/// <summary>
/// Plays a world's levels in turn from the first one's stored index, each won by its recorded solution,
/// its win panel paying the level's coins, and checks the analytics hold each level's start and complete in order.
/// </summary>
internal static class WorldPlayThrough
{
    private static GameManager Game(FlowRig rig) => rig.Host.Find<GameManager>() ?? throw new Xunit.Sdk.XunitException("no GameManager");

    /// <summary>Plays the given level numbers, in order; progress must lead from each to the next.</summary>
    public static void Play(IReadOnlyList<int> levels)
    {
        using var rig = new FlowRig(storedIndex: levels[0] - 1);
        rig.ToGameplay();

        var expected = new List<string>();
        int balance = 0;
        foreach (int level in levels)
        {
            var game = Game(rig);
            string name = game.CurrentLevelName;
            Assert.StartsWith($"Level_{level:D3}_", name);
            expected.Add($"progression start {name}");
            expected.Add($"progression complete {name}");

            var replay = InputReplay.Load(ShippedLevels.SolutionPath(level));
            rig.Host.Runtime.Input.Source = replay;
            rig.Until(() => game.levelEnded, replay.FrameCount / 60f + 1f, $"the end of level {level}");
            rig.Host.Runtime.Input.Source = rig.Host.Script;
            Assert.Equal(level, Prefs.GetInt(GameManager.LevelIndexKey, 0));
            var currencies = game.currenciesManager!;
            int coins = currencies.coinsThisLevel;
            Assert.True(coins > 0, $"level {level} was won without a coin");

            var earned = rig.Get<Text>("Canvas/WinPanel/Card/Earned/Count");
            rig.Until(() => earned.text == coins.ToString(), 2f, $"level {level}'s count-up");
            rig.Tap("Canvas/WinPanel/Card/NextButton");
            balance += coins;
            // Paid coin by coin, then (after any interstitial) the next level.
            rig.Until(() => Prefs.GetInt(CurrenciesManager.CoinsKey, 0) == balance, 12f, $"level {level}'s coins paid");
            rig.Until(() => rig.Host.Ads.Overlay is null && Game(rig) is { levelEnded: false } next && next.CurrentLevelName != name, 40f, $"the level after {level}");
        }

        Assert.Equal(expected, rig.Analytics().Where(line => line.StartsWith("progression", StringComparison.Ordinal)).Take(expected.Count));
    }
}
