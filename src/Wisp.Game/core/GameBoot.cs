using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Scenes;
using Wisp.Game.Effects;

namespace Wisp.Game.Core;

/// <summary>
/// How every host starts the game: the window, --headless and the test rigs. It makes the game's
/// components and sounds known to the engine, registers the content's scenes and opens the first
/// one (the loading screen, or the gameplay scene at a chosen level).
/// </summary>
public static class GameBoot
{
    private static readonly object Gate = new();
    private static bool _registered;

    /// <summary>Makes the game's component classes and sounds known to the engine; once per process, later calls do nothing.</summary>
    public static void Register()
    {
        lock (Gate)
        {
            if (_registered) return;
            ComponentTypes.Register(typeof(GameBoot).Assembly);
            GameSounds.Register();
            _registered = true;
        }
    }

    /// <summary>
    /// Registers the content's scenes with the run. A broken scene list throws <see cref="DocumentException"/>;
    /// <paramref name="onSceneError"/> hears of a scene document that fails to load later (after it was logged).
    /// </summary>
    public static void RegisterScenes(Runtime runtime, Action<int, DocumentException>? onSceneError = null)
    {
        Register();
        ContentScenes.RegisterAll(runtime, onSceneError);
    }

    /// <summary>
    /// Starts the game: the loading screen, or with <paramref name="level"/> (1-based) the gameplay scene at
    /// that level, played over the stored progress without lowering it (--level), or with
    /// <paramref name="asProgress"/> stored as the player's progress (a test's run of that level).
    /// Returns why it could not (a broken scene list, a missing or broken first scene), null when the game is running.
    /// </summary>
    public static string? Start(Runtime runtime, int? level = null, Action<int, DocumentException>? onSceneError = null, bool asProgress = false)
    {
        int index = level is null ? 0 : GameManager.GameplayScene;
        string? failed = null;
        try
        {
            RegisterScenes(runtime, (i, e) =>
            {
                failed ??= e.Message;
                onSceneError?.Invoke(i, e);
            });
            if (!runtime.Scenes.IsRegistered(index)) return $"{ContentScenes.ListPath}.json lists no scene {index}";
            if (level is int n && asProgress) runtime.Prefs.SetInt(GameManager.LevelIndexKey, n - 1);
            else if (level is int m) GameManager.levelOverride = m - 1;
            runtime.MakeCurrent();
            runtime.Scenes.LoadSceneNow(index);
        }
        catch (DocumentException e)
        {
            return e.Message;
        }
        return failed;
    }
}
