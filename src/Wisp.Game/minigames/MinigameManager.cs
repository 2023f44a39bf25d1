using Wisp.Engine.Core;
using Wisp.Engine.Events;

namespace Wisp.Game.Minigames;

/// <summary>
/// Base of the minigames played inside the level: a start and an end with a win flag, each
/// reported through an event that level data wires to what follows.
/// </summary>
public class MinigameManager : Component
{
    public GameEvent onGameStartEvent = new();
    public GameEvent onGameWinEvent = new();
    public GameEvent onGameLoseEvent = new();

    /// <summary>Starts the minigame: raises the start event; subclasses then start their own game.</summary>
    public virtual void OnMiniGameStart() => onGameStartEvent.Invoke();

    /// <summary>Ends the minigame: raises the win event when <paramref name="win"/>, else the lose event.</summary>
    public virtual void OnMiniGameEnd(bool win)
    {
        if (win) onGameWinEvent.Invoke();
        else onGameLoseEvent.Invoke();
    }
}
