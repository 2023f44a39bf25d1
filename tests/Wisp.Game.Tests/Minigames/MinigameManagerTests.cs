/*
 * Calls the start and end methods of the minigame base directly and checks what they raise. One
 * test counts the events through listeners, the other leaves them unwired and looks for side
 * effects in the scene and the log.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Game.Core;
using Wisp.Game.Minigames;

namespace Wisp.Game.Tests.Minigames;

/// <summary>The minigame base: its start and its end raise the matching events.</summary>
public class MinigameManagerTests
{
    [Theory]
    [InlineData(true, 1, 0)]
    [InlineData(false, 0, 1)]
    public void The_end_raises_the_win_or_the_lose_event(bool win, int wins, int losses)
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var game = new Node("Game").AddComponent<MinigameManager>();
        int w = 0, l = 0, s = 0;
        game.onGameWinEvent.AddListener(() => w++);
        game.onGameLoseEvent.AddListener(() => l++);
        game.onGameStartEvent.AddListener(() => s++);
        // Called before any start: the end does not depend on one, and the start count stays at
        // zero.
        game.OnMiniGameEnd(win);
        Assert.Equal((wins, losses, 0), (w, l, s));
        game.OnMiniGameStart();
        Assert.Equal(1, s);
    }

    [Fact]
    public void An_end_with_nothing_wired_does_nothing()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var game = new Node("Game").AddComponent<MinigameManager>();
        game.OnMiniGameEnd(true);
        game.OnMiniGameEnd(false);
        // All three calls are made without listeners, then one frame is stepped so that anything
        // they had put off would show.
        game.OnMiniGameStart();
        host.Step();

        // Nothing happened: no level flow was reached for, nothing was logged, the game is as it was.
        Assert.Null(host.Find<GameManager>());
        Assert.Empty(host.Runtime.Log.Entries);
        Assert.Equal(new[] { "Game" }, host.Runtime.Scenes.ActiveScene.Roots.Select(n => n.Name));
        Assert.True(game.Node.ActiveSelf && game.Enabled);
    }
}
