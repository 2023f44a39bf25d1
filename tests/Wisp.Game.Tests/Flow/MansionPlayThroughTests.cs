/*
 * Two runs through the real screens on a simulated host. In the first, recorded solutions win the
 * levels named in Labels one by one, and the stored level index, the coins paid and the
 * progression events are checked against totals the test keeps itself. In the second, one level is
 * lost twice to see when its hint appears. Both start at scene 0, tap play in the menu, and then
 * wait for the expected level name before each attempt.
 */
using Wisp.Engine.Input;
using Wisp.Engine.Storage;
using Wisp.Game.Core;
using Wisp.Game.Tests.Content;

namespace Wisp.Game.Tests.Flow;

/// <summary>The Evil Mansion played through from a fresh data folder, as a player who knows every level would.</summary>
public class MansionPlayThroughTests
{
    /// <summary>
    /// In level order, since Name takes the entry at level - 1: level 5 gives "Level_005_Watch".
    /// The length also sets how many levels the first test plays.
    /// </summary>
    private static readonly string[] Labels = ["Float", "Possess", "Door", "Scare", "Watch", "Laser", "Zombie", "Sleepwalk", "Lantern", "Wizard"];

    /// <summary>
    /// Looked up again at each call, because a newly loaded gameplay scene has a manager of its
    /// own.
    /// </summary>
    private static GameManager Game(FlowRig rig) => rig.Host.Find<GameManager>() ?? throw new Xunit.Sdk.XunitException("no GameManager");

    private static string Name(int level) => $"Level_{level:D3}_{Labels[level - 1]}";

    private static void WaitOutAnyAd(FlowRig rig)
    {
        var ad = rig.Host.Ads.Overlay;
        if (ad is not null) rig.Until(() => rig.Host.Ads.Overlay is null, ad.Duration + 2f, "the end of an advertisement");
    }

    [Fact]
    public void From_a_fresh_start_the_comic_then_all_ten_levels_by_their_solutions_each_win_paid_and_counted_in_order()
    {
        using var rig = new FlowRig();
        rig.Open(0);
        rig.UntilScene(1, 7f);
        rig.Host.StepSeconds(0.2f);
        rig.Tap("Canvas/PlayButton");
        rig.UntilScene(2, 1f);

        var expected = new List<string>();
        int paid = 0;
        for (int level = 1; level <= Labels.Length; level++)
        {
            // Checking the level name keeps the replay from starting while the level just won is
            // still on screen.
            rig.Until(() => rig.ActiveScene == 2 && Game(rig).CurrentLevelName == Name(level) && !Game(rig).levelEnded, 30f, $"level {level}");
            rig.Host.Step(2);
            var comic = rig.Host.Find<ComicManager>();
            // The comic comes with the first level 1 of the run only.
            Assert.Equal(level == 1, comic?.comic is { ActiveSelf: true });

            // Each solution is played from the first frames of its level, as recorded.
            var replay = InputReplay.Load(ShippedLevels.SolutionPath(level));
            // While the replay is the input source, scripted taps have no effect, so the script is
            // put back before the next button is tapped. The time limit follows the recording: 600
            // frames give 10 + 1 seconds.
            rig.Host.Runtime.Input.Source = replay;
            rig.Until(() => Game(rig).levelEnded, replay.FrameCount / 60f + 1f, $"the end of level {level}");
            rig.Host.Runtime.Input.Source = rig.Host.Script;
            // The stored index counts from zero and points to the next level, so winning level 1
            // stores 1, which is level 2.
            Assert.Equal(level, Prefs.GetInt(GameManager.LevelIndexKey, 0));
            expected.Add($"progression start {Name(level)}");
            expected.Add($"progression complete {Name(level)}");

            // Read before the next button is tapped, while the manager of the level just won is
            // still the one found.
            int earned = Game(rig).currenciesManager!.coinsThisLevel;
            rig.Until(() => rig.Node("Canvas/WinPanel").ActiveSelf, 3f, $"level {level}'s win panel");
            rig.Host.StepSeconds(1.5f);
            rig.Tap("Canvas/WinPanel/Card/NextButton");
            paid += earned;
            rig.Until(() => Prefs.GetInt(CurrenciesManager.CoinsKey, 0) == paid, 15f, $"level {level}'s {earned} coins paid");
            WaitOutAnyAd(rig);
        }

        Assert.Equal(expected, rig.Analytics().Where(a => a.StartsWith("progression", StringComparison.Ordinal)));
        Assert.True(paid >= 20, $"the whole mansion paid only {paid} coins");
    }

    [Fact]
    public void A_level_failed_twice_from_the_lose_panel_shows_its_hint_on_the_third_attempt()
    {
        using var rig = new FlowRig(storedIndex: 4);
        rig.Open(0);
        rig.UntilScene(1, 7f);
        rig.Host.StepSeconds(0.2f);
        rig.Tap("Canvas/PlayButton");
        for (int attempt = 1; attempt <= 3; attempt++)
        {
            // The name is the same at each attempt, so levelEnded being false is what tells a
            // fresh attempt from the one just lost.
            rig.Until(() => rig.ActiveScene == 2 && Game(rig).CurrentLevelName == Name(5) && !Game(rig).levelEnded, 30f, $"attempt {attempt}");
            rig.Host.Step(2);
            var hint = rig.Host.FindNode("RetryHint")!.Children.First(c => c.Name == "Hint");
            Assert.Equal(attempt == 3, hint.ActiveInHierarchy);
            // Leaves before a third loss: the hint is checked after exactly two.
            if (attempt == 3) break;
            Game(rig).currentLevel!.EndLevel(false);
            rig.Until(() => rig.Node("Canvas/LosePanel").ActiveSelf, 1.5f, "the lose panel");
            rig.Host.StepSeconds(0.3f);
            rig.Tap("Canvas/LosePanel/Card/RetryButton");
            WaitOutAnyAd(rig);
        }
    }
}
