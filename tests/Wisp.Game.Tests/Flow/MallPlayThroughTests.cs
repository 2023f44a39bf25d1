/*
 * Plays ten levels in a single rig, so coins, progress and analytics carry over from one to the
 * next. Each round hands the input to the level's recording until the level ends, gives it back to
 * the script, taps through the win panel and waits for the next level's game manager. The expected
 * analytics lines are gathered on the way and compared once at the end.
 */
using Wisp.Engine.Input;
using Wisp.Engine.Storage;
using Wisp.Engine.UI;
using Wisp.Game.Core;

namespace Wisp.Game.Tests.Flow;

/// <summary>
/// The Shopping Mall played through from the menu: each of its levels won by its recorded solution,
/// each win panel paid out, an interstitial closed when one comes, and the analytics holding every
/// level's start and complete in order.
/// </summary>
public class MallPlayThroughTests
{
    private const int First = 11;

    private const int Last = 20;

    private static GameManager Game(FlowRig rig) => rig.Host.Find<GameManager>() ?? throw new Xunit.Sdk.XunitException("no GameManager");

    [Fact]
    public void The_mall_s_levels_are_won_one_after_another_by_their_solutions_and_every_win_is_paid()
    {
        // The stored index counts from zero, so 10 opens level 11.
        using var rig = new FlowRig(storedIndex: First - 1);
        rig.Open(0);
        rig.UntilScene(1, 7f);
        rig.Host.StepSeconds(0.2f);
        rig.Tap("Canvas/PlayButton");
        rig.UntilScene(2, 1f);

        var expected = new List<string>();
        for (int level = First; level <= Last; level++)
        {
            var game = Game(rig);
            string name = game.CurrentLevelName;
            Assert.StartsWith($"Level_{level:D3}_", name);
            var replay = InputReplay.Load(Path.Combine(ContentStore.FindDefaultRoot(), "Levels", $"Level_{level:D3}.solution.jsonl"));
            rig.Host.Runtime.Input.Source = replay;
            // Allows the recording's length at 60 frames a second plus one second: 1800 frames
            // give 31 seconds.
            rig.Until(() => game.levelEnded, replay.FrameCount / 60f + 1f, $"the end of level {level}");
            rig.Host.Runtime.Input.Source = rig.Host.Script;
            expected.Add($"progression start {name}");
            expected.Add($"progression complete {name}");

            var currencies = game.currenciesManager!;
            // Read before the next button is tapped, so that the difference after the change of
            // level is exactly this level's coins.
            int before = Prefs.GetInt(CurrenciesManager.CoinsKey, 0);
            int coins = currencies.coinsThisLevel;
            var earned = rig.Get<Text>("Canvas/WinPanel/Card/Earned/Count");
            rig.Until(() => earned.text == coins.ToString(), 2f, $"level {level}'s count-up");
            rig.Tap("Canvas/WinPanel/Card/NextButton");
            // The next level uses the same scene index, so only a different GameManager instance
            // proves that the scene was loaded anew.
            rig.Until(() =>
            {
                if (rig.Host.Ads.Overlay is { CanClose: true }) rig.Host.Ads.Close();
                return rig.ActiveScene == 2 && !ReferenceEquals(rig.Host.Find<GameManager>(), game) && rig.Host.Find<GameManager>() is not null;
            }, 40f, $"the level after {level}");
            Assert.Equal(before + coins, Prefs.GetInt(CurrenciesManager.CoinsKey, 0));
        }

        // Pressing next after the last level starts another one, so only the first 20 progression
        // lines, two for each level, are compared.
        Assert.Equal(expected, rig.Analytics().Where(l => l.StartsWith("progression", StringComparison.Ordinal)).Take(expected.Count));
    }
}
