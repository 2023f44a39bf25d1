/*
 * Plays mansion levels 3 to 10 and watches whether the Hint child of the RetryHint node is active.
 * Each case keeps a single LevelRun, because the count of attempts has to survive reloads of the
 * gameplay scene: opening the run is the first attempt, and each call of Attempt adds one.
 */
using Wisp.Game.Core;

namespace Wisp.Game.Tests.Content;

/// <summary>Every level of the Evil Mansion from the third on shows its way after repeated attempts: from the third attempt in a row.</summary>
public class RetryHintTests
{
    /// <summary>The mansion is levels 1 to 10.</summary>
    private const int MansionLevels = 10;

    public static TheoryData<int> HintedLevels
    {
        get
        {
            var data = new TheoryData<int>();
            for (int n = 3; n <= MansionLevels; n++) data.Add(n);
            return data;
        }
    }

    /// <summary>
    /// A missing RetryHint node reads as hidden, which is why the test asserts that the node exists
    /// before it trusts a false result.
    /// </summary>
    private static bool HintShown(LevelRun run) =>
        run.Host.FindNode("RetryHint")?.Children.First(c => c.Name == "Hint").ActiveInHierarchy ?? false;

    /// <summary>
    /// The stored index is zero-based, so level 3 is written as 2, and it is written before the
    /// scene loads.
    /// </summary>
    private static void Attempt(LevelRun run, int number)
    {
        run.Host.Runtime.Prefs.SetInt(GameManager.LevelIndexKey, number - 1);
        run.Host.Runtime.Scenes.LoadSceneNow(GameManager.GameplayScene);
        run.Host.Step(5);
    }

    [Theory]
    [MemberData(nameof(HintedLevels))]
    public void The_hint_is_hidden_on_the_first_two_attempts_shown_on_the_third_and_another_level_starts_the_count_again(int number)
    {
        using var run = new LevelRun(number);
        run.Host.Step(5);
        Assert.NotNull(run.Host.FindNode("RetryHint"));
        Assert.False(HintShown(run), "shown on the first attempt");
        Attempt(run, number);
        Assert.False(HintShown(run), "shown on the second attempt");
        Attempt(run, number);
        Assert.True(HintShown(run), "not shown on the third attempt");
        Attempt(run, number);
        Assert.True(HintShown(run), "gone on the fourth attempt");

        // Level 3 switches to 4, so the other level always differs.
        int other = number == 3 ? 4 : 3;
        Attempt(run, other);
        Assert.False(HintShown(run), $"level {other} showed its hint on its first attempt");
        Attempt(run, number);
        Assert.False(HintShown(run), "the count did not start again after another level");
    }
}
