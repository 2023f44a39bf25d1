/*
 * Checks that an object is shown only when the stored level index is at least its showFromLevel.
 * Both numbers are compared as they are, with no offset: index 3 passes a limit of 3 and index 2
 * does not.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Storage;
using Wisp.Game.Core;

namespace Wisp.Game.Tests.Tutorials;

public class EnableAtLevelTests
{
    [Theory]
    // stored level index, showFromLevel, shown, with a menu wired in
    [InlineData(0, 3, false, true)]
    [InlineData(2, 3, false, true)]
    [InlineData(3, 3, true, true)]
    [InlineData(12, 3, true, true)]
    [InlineData(0, 0, true, true)]
    [InlineData(4, 5, false, false)]
    [InlineData(5, 5, true, false)]
    public void An_object_shows_once_the_player_has_reached_its_level(int storedIndex, int showFromLevel, bool shown, bool withMenu)
    {
        using var host = new HeadlessHost();
        Prefs.SetInt(GameManager.LevelIndexKey, storedIndex);
        host.NewScene();
        // Without a menu the manager field stays null, and the stored index must still decide.
        var menu = withMenu ? new Node("Menu").AddComponent<MainMenuManager>() : null;
        var gated = new Node("Gated").AddComponent<EnableAtLevel>();
        // The fields are set before the step, which is when the object decides whether to stay
        // active.
        gated.showFromLevel = showFromLevel;
        gated.manager = menu;
        host.Step();
        Assert.Equal(shown, gated.Node.ActiveSelf);
    }
}
