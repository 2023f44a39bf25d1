/*
 * Runs the shipped game on a temporary copy of its content in which one level document cannot be
 * parsed. The test presses play, is sent back from the gameplay scene to the menu, reads the
 * message there and presses play again to reach the next level. The rig reads from the copy, so
 * the copy is created first and, as using declarations unwind in reverse, deleted last.
 */
using Wisp.Engine.Storage;
using Wisp.Engine.UI;
using Wisp.Game.Core;

namespace Wisp.Game.Tests.Flow;

/// <summary>The shipped game with one level document broken: the menu says why, and play goes on.</summary>
public class BrokenLevelTests
{
    /// <summary>A copy of the shipped content (without its fonts, which the check does not need) with level 1 cut short.</summary>
    private sealed class BrokenContent : IDisposable
    {
        public BrokenContent()
        {
            var shipped = ContentStore.FindDefaultRoot();
            foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(shipped, file);
                if (relative.StartsWith("Fonts", StringComparison.Ordinal)) continue;
                var to = Path.Combine(Root, relative);
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
            // Overwrites the copied document with JSON that stops in the middle of a value, so
            // parsing it fails; the shipped file stays untouched.
            File.WriteAllText(Path.Combine(Root, "Levels", "Level_001.json"), "{ \"nodes\": [ { \"name\": ");
        }

        /// <summary>
        /// Property initializers run before the constructor body, so the folder exists when the
        /// copying starts.
        /// </summary>
        public string Root { get; } = Directory.CreateTempSubdirectory("wisp-broken-").FullName;

        public void Dispose() => Directory.Delete(Root, recursive: true);
    }

    [Fact]
    public void A_broken_level_sends_the_player_to_the_menu_which_says_why_and_plays_the_next_level()
    {
        using var content = new BrokenContent();
        using var rig = new FlowRig(contentRoot: content.Root);
        rig.Open(GameManager.MainMenuScene);
        rig.Host.StepSeconds(0.2f);
        rig.Tap("Canvas/PlayButton");
        rig.UntilScene(GameManager.GameplayScene, 1f);
        rig.UntilScene(GameManager.MainMenuScene, 1f);
        rig.Host.Step();

        var message = rig.Get<Text>("Canvas/LoadError");
        Assert.True(message.Node.ActiveInHierarchy, "the menu does not say why the level did not start");
        Assert.Contains("Levels/Level_001", message.text);
        Assert.Contains("PLAY goes on to level 2", message.text);
        Assert.True(rig.Host.Runtime.Log.Contains("Levels/Level_001"));
        // The run began at stored index 0, which is level 1, so this header shows that progress
        // has moved past the broken level.
        Assert.Equal("LEVEL 2", rig.Get<Text>("Canvas/Header/Level").text);

        rig.Tap("Canvas/PlayButton");
        rig.UntilScene(GameManager.GameplayScene, 1f);
        rig.Host.Step();
        Assert.Equal("Possess", rig.Host.Find<GameManager>()!.currentLevel!.label);
    }
}
