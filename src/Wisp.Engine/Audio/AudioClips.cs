using Wisp.Engine.Core;

namespace Wisp.Engine.Audio;

/// <summary>
/// Sounds by name ("coin", "possess"...): the game defines how each is made, and it is made on
/// first use and then shared. Clips registered by name (shipped sounds, tests) take precedence.
/// </summary>
public static class AudioClips
{
    private static readonly Dictionary<string, Func<AudioClip>> Makers = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, AudioClip> Cache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, AudioClip> Registered = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    // Defined clips are the same in every run; registered ones belong to one run.
    static AudioClips() => StaticState.Register(() =>
    {
        lock (Gate) Registered.Clear();
    });

    /// <summary>Names of the defined sounds.</summary>
    public static IReadOnlyCollection<string> DefinedNames
    {
        get
        {
            lock (Gate) return Makers.Keys.ToArray();
        }
    }

    /// <summary>Defines how the sound of a name is made (the same clip every time); it is made on first use.</summary>
    public static void Define(string name, Func<AudioClip> make)
    {
        lock (Gate)
        {
            Makers[name] = make;
            Cache.Remove(name);
        }
    }

    /// <summary>The clip with a name; throws with the known names when there is none.</summary>
    public static AudioClip Get(string name) =>
        TryGet(name) ?? throw new KeyNotFoundException($"No sound named '{name}'. Known sounds: {string.Join(", ", DefinedNames)}.");

    /// <summary>The clip with a name, or null.</summary>
    public static AudioClip? TryGet(string name)
    {
        lock (Gate)
        {
            if (Registered.TryGetValue(name, out var clip) || Cache.TryGetValue(name, out clip)) return clip;
            if (!Makers.TryGetValue(name, out var make)) return null;
            clip = make();
            Cache[name] = clip;
            return clip;
        }
    }

    /// <summary>Makes a clip available by its name for this run (over a defined one of that name).</summary>
    public static void Register(AudioClip clip)
    {
        lock (Gate) Registered[clip.Name] = clip;
    }
}
