namespace Wisp.Engine;

/// <summary>
/// The game's sounds by name ("coin", "possess"...): generated on first use and then shared. Clips
/// registered by name (shipped sounds, tests) take precedence.
/// </summary>
public static class AudioClips
{
    private static readonly Dictionary<string, Func<AudioClip>> Makers = new(StringComparer.Ordinal)
    {
        ["possess"] = SoundSynth.PossessWhoosh,
        ["release"] = SoundSynth.ReleasePop,
        ["coin"] = SoundSynth.CoinChime,
        ["scared"] = SoundSynth.ScaredCry,
        ["notice"] = SoundSynth.NoticeGasp,
        ["vacuum"] = SoundSynth.VacuumHum,
        ["explosion"] = SoundSynth.Explosion,
        ["slip"] = SoundSynth.Slip,
        ["robot"] = SoundSynth.RobotBeeps,
        ["kick"] = SoundSynth.Kick,
        ["snare"] = SoundSynth.Snare,
        ["tom"] = SoundSynth.Tom,
        ["hihat"] = SoundSynth.HiHat,
        ["click"] = SoundSynth.ButtonClick,
        ["win"] = SoundSynth.WinJingle,
        ["win_fanfare"] = SoundSynth.WinFanfare,
        ["lose"] = SoundSynth.LoseSting,
    };

    private static readonly Dictionary<string, AudioClip> Cache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, AudioClip> Registered = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    // Generated clips are the same in every run; registered ones belong to one run.
    static AudioClips() => StaticState.Register(() =>
    {
        lock (Gate) Registered.Clear();
    });

    /// <summary>Names of the generated sounds.</summary>
    public static IReadOnlyCollection<string> BuiltInNames => Makers.Keys;

    /// <summary>The clip with a name; throws with the known names when there is none.</summary>
    public static AudioClip Get(string name) =>
        TryGet(name) ?? throw new KeyNotFoundException($"No sound named '{name}'. Known sounds: {string.Join(", ", Makers.Keys)}.");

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

    /// <summary>Makes a clip available by its name (replacing a generated one of that name).</summary>
    public static void Register(AudioClip clip)
    {
        lock (Gate) Registered[clip.Name] = clip;
    }
}
