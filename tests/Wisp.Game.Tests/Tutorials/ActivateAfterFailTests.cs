/*
 * Checks that a hint appears after repeated attempts at the same level. An attempt is a new scene
 * built in the same host, so the count has to outlive the scene; it is kept in the static nTries.
 * The level comes from the stored preferences, which Attempt writes before building the scene.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Storage;
using Wisp.Game.Core;
using Wisp.Game.Tests.Fixtures;

namespace Wisp.Game.Tests.Tutorials;

public class ActivateAfterFailTests
{
    // One attempt: a fresh gameplay scene at the stored level with the hint component in it.
    private static Node Attempt(HeadlessHost host, int levelIndex, int hintComponents = 1)
    {
        Prefs.SetInt(GameManager.LevelIndexKey, levelIndex);
        GameSceneBuilder.On(host).WithLevel().WithGameManager();
        Node? firstHint = null;
        for (int i = 0; i < hintComponents; i++)
        {
            // The component sits on the holder and shows its first child. The second child is
            // there to prove that nothing else gets switched on.
            var holder = new Node("Hint Holder " + i);
            var hint = new Node("Hint", holder);
            hint.SetActive(false);
            new Node("Other", holder).SetActive(false);
            holder.AddComponent<ActivateAfterFail>();
            firstHint ??= hint;
        }
        host.Step();
        return firstHint!;
    }

    [Fact]
    public void The_hint_shows_from_the_third_attempt_in_a_row_and_a_new_level_starts_the_count_again()
    {
        using var host = new HeadlessHost();
        // Attempts three and four at level 0 show the hint, then level 1 needs three of its own.
        // The last entry returns to level 0 and is hidden again, so earlier attempts there are
        // forgotten.
        int[] levels = { 0, 0, 0, 0, 1, 1, 1, 0 };
        bool[] shown = { false, false, true, true, false, false, true, false };
        for (int i = 0; i < levels.Length; i++)
        {
            var hint = Attempt(host, levels[i]);
            Assert.True(shown[i] == hint.ActiveSelf, $"attempt {i + 1} at level {levels[i]}: hint {(hint.ActiveSelf ? "shown" : "hidden")}");
            Assert.False(hint.Parent!.GetChild(1).ActiveSelf);
        }
    }

    [Fact]
    public void Two_hint_components_in_a_level_share_the_count_and_both_count()
    {
        using var host = new HeadlessHost();
        Assert.False(Attempt(host, 4, hintComponents: 2).ActiveSelf);
        // Two components leave the count at 1: the one that meets the new level starts it at zero,
        // and the other adds one.
        Assert.Equal(1, ActivateAfterFail.nTries);
        // The second attempt counts twice more: the first component of it already shows its hint.
        Assert.True(Attempt(host, 4, hintComponents: 2).ActiveSelf);
        Assert.Equal(3, ActivateAfterFail.nTries);
    }
}
