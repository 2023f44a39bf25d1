using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Input;
using Wisp.Game.Core;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Content;

/// <summary>
/// A headless run of the shipped game: the real content's scenes, the stored index set to a level,
/// the gameplay scene loaded, and what a test needs to watch it (the ghost, the game manager, the
/// analytics lines).
/// </summary>
internal sealed class LevelRun : IDisposable
{
    /// <summary>The screen of every run and recording: a 1080 × 1920 portrait phone.</summary>
    public static readonly Vector2 Screen = new(1080, 1920);

    /// <param name="input">Given the host, the input source to play with; the host's script when null.</param>
    /// <param name="audioOut">A WAV file the run's sound is mixed into, as --audio-out does; disposing the run finishes it.</param>
    public LevelRun(int number, Func<HeadlessHost, IInputSource>? input = null, string? audioOut = null)
    {
        Number = number;
        Host = new HeadlessHost(contentRoot: ShippedLevels.ContentRoot);
        Host.ScreenSize = Screen;
        if (audioOut is not null) Host.Runtime.Service<AudioMixer>().Mix = OfflineMix.ToFile(audioOut);
        if (input is not null) Host.Runtime.Input.Source = input(Host);
        if (GameBoot.Start(Host.Runtime, number, (index, e) => throw new InvalidOperationException($"scene {index}: {e.Message}"), asProgress: true) is string failed)
            throw new InvalidOperationException(failed);
    }

    public int Number { get; }
    public HeadlessHost Host { get; }

    public GameManager Game => Host.Find<GameManager>() ?? throw new InvalidOperationException("the gameplay scene has no GameManager");

    public GhostCharacter Ghost => Game.currentMainCharacter ?? throw new InvalidOperationException("the level has no ghost");

    public int StoredIndex => Host.Runtime.Prefs.GetInt(GameManager.LevelIndexKey, 0);

    /// <summary>The game won the level: it ended, and the complete event went out.</summary>
    public bool Won => Game.levelEnded && AnalyticsEvents().Any(e => e.Status == "complete");

    /// <summary>The thing the joystick drives now: what the ghost possesses, or the ghost.</summary>
    public Node Driven
    {
        get
        {
            var ghost = Ghost;
            var inside = ghost.currentPossesedEntity;
            return ghost.isPossessing && inside is not null ? inside.Node : ghost.Node;
        }
    }

    /// <summary>The analytics lines written so far, as (type, status, name).</summary>
    public List<(string Type, string Status, string Name)> AnalyticsEvents() => Host.AnalyticsLines().ConvertAll(l => (l.Type, l.Status, l.Name));

    public void Dispose()
    {
        Host.Runtime.Service<AudioMixer>().Mix?.Dispose();
        Host.Dispose();
    }
}
