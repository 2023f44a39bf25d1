using Wisp.Engine.Input;
using Wisp.Engine.Services;
using Wisp.Engine.Storage;
using Wisp.Engine.UI;
using Wisp.Game.Core;
using Wisp.Game.Economy;

namespace Wisp.Game.Tests.Flow;

/// <summary>
/// The shipped game played through on the headless host: loading screen, menu, the first level won
/// with its recorded solution, the win panel paying coin by coin, the next level lost and skipped
/// after a rewarded video; and the spooky house from the menu.
/// </summary>
public class PlayThroughTests
{
    private static string SolutionOf(int level) =>
        Path.Combine(ContentStore.FindDefaultRoot(), "Levels", $"Level_{level:D3}.solution.jsonl");

    private static GameManager Game(FlowRig rig) => rig.Host.Find<GameManager>() ?? throw new Xunit.Sdk.XunitException("no GameManager");

    /// <summary>From start-up to the gameplay scene through the loading screen and the play button.</summary>
    private static void ToGameplay(FlowRig rig)
    {
        rig.Open(0);
        rig.UntilScene(1, 7f);
        rig.Host.StepSeconds(0.2f); // the menu clears from black
        rig.Tap("Canvas/PlayButton");
        rig.UntilScene(2, 1f);
    }

    [Fact]
    public void Win_with_coins_then_pay_out_coin_by_coin_then_lose_the_next_level_and_skip_it_after_a_rewarded_video()
    {
        using var rig = new FlowRig();
        ToGameplay(rig);
        Assert.Equal("Level_001_Float", Game(rig).CurrentLevelName);

        // Level 1, played by its recorded solution from the first frame of the scene.
        var replay = InputReplay.Load(SolutionOf(1));
        rig.Host.Runtime.Input.Source = replay;
        rig.Until(() => Game(rig).levelEnded, replay.FrameCount / 60f + 1f, "the end of level 1");
        rig.Host.Runtime.Input.Source = rig.Host.Script;
        var currencies = Game(rig).currenciesManager!;
        int coins = currencies.coinsThisLevel;
        Assert.True(coins > 0, "level 1 was won without a coin");
        Assert.Equal(1, Prefs.GetInt(GameManager.LevelIndexKey, 0));

        // The win panel counts the coins up, then the next button pays them one landing at a time.
        var earned = rig.Get<Text>("Canvas/WinPanel/Card/Earned/Count");
        rig.Until(() => earned.text == coins.ToString(), 1f, "the count-up");
        Assert.Equal(0, currencies.currentCoins);
        rig.Tap("Canvas/WinPanel/Card/NextButton");
        var counter = rig.Get<Text>("Canvas/Coins/Count");
        var balances = new List<int> { 0 };
        while (rig.ActiveScene == 2 && Game(rig).currentLevel!.label == "Float" && balances.Count < 600)
        {
            rig.Host.Step();
            if (Game(rig).currentLevel!.label != "Float") break;
            int now = currencies.currentCoins;
            Assert.Equal(now.ToString(), counter.text);
            if (now != balances[^1]) balances.Add(now);
        }
        Assert.Equal(Enumerable.Range(0, coins + 1), balances);

        // No interstitial this early: the next level follows at once, with the balance on screen.
        Assert.Null(rig.Host.Ads.Overlay);
        rig.Host.Step();
        Assert.Equal("Level_002_Possess", Game(rig).CurrentLevelName);
        Assert.Equal(coins.ToString(), rig.Get<Text>("Canvas/Coins/Count").text);

        // Level 2 is lost; the lose panel comes after its pause and offers the skip.
        rig.Host.StepSeconds(1f);
        Game(rig).currentLevel!.EndLevel(false);
        var lose = rig.Node("Canvas/LosePanel");
        rig.Until(() => lose.ActiveSelf, 1.2f, "the lose panel");
        rig.Host.StepSeconds(0.2f);
        rig.Tap("Canvas/LosePanel/Card/SkipButton");
        Assert.True(rig.Node("Canvas/Loader").ActiveSelf);
        var card = rig.Host.Ads.Overlay;
        Assert.NotNull(card);
        Assert.True(card.IsRewarded);
        Assert.Equal("SkipLevel", card.Placement);

        // Watched to the end, the video skips level 2; its level start is level 3's.
        rig.Until(() => rig.Host.Ads.Overlay is null, card.Duration + 1f, "the end of the video");
        rig.Until(() => Game(rig).CurrentLevelName == "Level_003_Door", 1f, "level 3");
        Assert.Equal(2, Prefs.GetInt(GameManager.LevelIndexKey, 0));
        Assert.Equal(coins, currencies.currentCoins);
        Assert.False(rig.Node("Canvas/Loader").ActiveSelf);

        Assert.Equal(new[]
        {
            "progression start Level_001_Float",
            "progression complete Level_001_Float",
            "progression start Level_002_Possess",
            "progression fail Level_002_Possess",
            "progression start Level_003_Door",
        }, rig.Analytics());
    }

    [Fact]
    public void The_win_panels_pointer_sweeps_every_multiplier_and_a_watched_video_pays_the_multiplied_coins()
    {
        using var rig = new FlowRig();
        ToGameplay(rig);
        rig.CloseComic();
        rig.Until(() => rig.Host.Ads.IsLoaded(AdType.RewardedVideo), 3f, "a loaded rewarded video");
        var game = Game(rig);
        game.currenciesManager!.AddLevelCurrency(4);
        game.currentLevel!.EndLevel(true);
        rig.Host.StepSeconds(0.3f);

        // Over one swing the pointer passes over ×2, ×3 and ×5 and back to the other ×2.
        var pointer = rig.Node("Canvas/WinPanel/Card/Multiplier/Scale/Pointer");
        var seen = new HashSet<int>();
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 80; i++)
        {
            rig.Host.Step();
            float x = pointer.LocalPosition.X;
            min = MathF.Min(min, x);
            max = MathF.Max(max, x);
            seen.Add(WinGUIController.MultiplierAt(x));
        }
        Assert.Equal(new[] { 2, 3, 5 }, seen.Order());
        Assert.True(min < -280 && max > 280, $"the pointer swings from {min} to {max}");
        // The pointer stays over the drawn scale.
        var scale = rig.Get<RectTransform>("Canvas/WinPanel/Card/Multiplier/Scale").rect;
        Assert.True(min >= scale.XMin - 1 && max <= scale.XMax + 1, $"the pointer leaves the scale ({scale.XMin}..{scale.XMax})");

        rig.Tap("Canvas/WinPanel/Card/Multiplier/MultiplyButton");
        int multiplier = WinGUIController.MultiplierAt(pointer.LocalPosition.X);
        Assert.NotNull(rig.Host.Ads.Overlay);
        rig.Until(() => rig.ActiveScene == 2 && Game(rig) != game, 25f, "the next level");
        Assert.Equal(4 * multiplier, Prefs.GetInt(CurrenciesManager.CoinsKey, 0));
    }

    [Theory]
    [InlineData("Canvas/LosePanel/Card/RetryButton", GameManager.GameplayScene)]
    [InlineData("Canvas/LosePanel/Card/HomeButton", GameManager.MainMenuScene)]
    public void After_a_skip_video_closed_early_retry_and_home_can_still_be_tapped(string button, int scene)
    {
        using var rig = new FlowRig(storedIndex: 1);
        ToGameplay(rig);
        rig.Until(() => rig.Host.Ads.IsLoaded(AdType.RewardedVideo), 3f, "a loaded rewarded video");
        var game = Game(rig);
        game.currentLevel!.EndLevel(false);
        var lose = rig.Node("Canvas/LosePanel");
        rig.Until(() => lose.ActiveSelf, 1.2f, "the lose panel");
        rig.Tap("Canvas/LosePanel/Card/SkipButton");
        var card = rig.Host.Ads.Overlay!;
        rig.Until(() => card.CanClose, card.CloseAfter + 0.5f, "the close button of the video");
        Assert.True(rig.Host.Ads.Close());
        rig.Host.Step(2);

        // The waiting indicator must not stay over the panel as a full-screen touch target.
        Assert.False(rig.Node("Canvas/Loader").ActiveInHierarchy);
        Assert.Equal(1, game.currentLevelIndex);
        rig.Tap(button);
        rig.Until(() => rig.ActiveScene == scene && !ReferenceEquals(rig.Host.Find<GameManager>(), game), 1f, $"scene {scene} afresh");
    }

    [Fact]
    public void The_house_button_opens_the_empty_spooky_house_with_the_ghost_at_its_start()
    {
        using var rig = new FlowRig(storedIndex: 3);
        rig.Open(1);
        rig.Host.StepSeconds(0.2f);
        rig.Tap("Canvas/HouseButton");
        rig.UntilScene(2, 1f);
        rig.Host.Step();
        var game = Game(rig);
        Assert.True(GameManager.isSpookyHouseMode);
        var house = game.currentLevel!;
        Assert.NotNull(house.GetComponent<HouseManager>());
        Assert.NotNull(game.currentMainCharacter);
        Assert.Equal(house.charStarterPlaceholder!.Position, game.currentMainCharacter.Node.Position);
        Assert.False(game.resultsController!.Node.ActiveInHierarchy);
        Assert.Equal(new[] { "design OpenSpookyHouse" }, rig.Analytics());
        Assert.Equal(3, Prefs.GetInt(GameManager.LevelIndexKey, 0));
    }

    [Fact]
    public void The_museum_played_level_after_level_by_the_recorded_solutions_pays_each_win_panel_and_reports_each_level_once()
    {
        const int first = 21, last = 30;
        using var rig = new FlowRig(storedIndex: first - 1);
        ToGameplay(rig);
        var expected = new List<string>();
        for (int level = first; level <= last; level++)
        {
            string name = Game(rig).CurrentLevelName;
            Assert.StartsWith($"Level_{level:D3}_", name);
            expected.Add("progression start " + name);
            int balance = Prefs.GetInt(CurrenciesManager.CoinsKey, 0);
            var view = Game(rig).currentLevel;

            var replay = InputReplay.Load(SolutionOf(level));
            rig.Host.Runtime.Input.Source = replay;
            rig.Until(() => Game(rig).levelEnded, replay.FrameCount / 60f + 1f, $"the end of level {level}");
            rig.Host.Runtime.Input.Source = rig.Host.Script;
            Assert.True(rig.Analytics()[^1] == "progression complete " + name, $"level {level} did not end in a win: {rig.Analytics()[^1]}");
            expected.Add("progression complete " + name);
            int coins = Game(rig).currenciesManager!.coinsThisLevel;
            Assert.True(coins > 0, $"level {level} was won without a coin");

            // The win panel counts up, then next pays the coins and the next level starts (after an ad, if one is due).
            var earned = rig.Get<Text>("Canvas/WinPanel/Card/Earned/Count");
            rig.Until(() => earned.text == coins.ToString(), 2f, "the count-up");
            // Each solution was recorded from a fresh start of its level on seed 1, and the night-watch robot and the lamp
            // board draw from the run's random: the draws are put back where a fresh run has them as the next level loads.
            rig.Host.Runtime.Random.Reseed(1);
            rig.Tap("Canvas/WinPanel/Card/NextButton");
            rig.Until(() => rig.Host.Ads.Overlay is null && rig.ActiveScene == 2 && Game(rig).currentLevel is { } next && next != view,
                60f, $"the level after {level}");
            Assert.Equal(balance + coins, Prefs.GetInt(CurrenciesManager.CoinsKey, 0));
            // After the world's last built level the progress steps over the levels not built yet to the next that ships.
            int stored = level < last ? level : GameManager.NextShippedIndex(level, Game(rig).TotalLevels);
            Assert.Equal(stored, Prefs.GetInt(GameManager.LevelIndexKey, 0));
        }

        Assert.Equal(expected, rig.Analytics().Where(l => l.StartsWith("progression", StringComparison.Ordinal)).Take(expected.Count));
    }
}
