namespace Wisp.Game;

/// <summary>A watchman that captures the ghost and can be stunned.</summary>
public class SimpleWatchmen : Component
{
    /// <summary>Raised when a watchman is stunned; made anew before each watchman's first frame.</summary>
    public static GameEvent? possessionEventCounter;

    static SimpleWatchmen() => StaticState.Register(() => possessionEventCounter = null);
}
