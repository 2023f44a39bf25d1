using Wisp.Engine.Audio;
using static Wisp.Engine.Audio.SoundSynth;

namespace Wisp.Game.Effects;

/// <summary>
/// Every sound the game plays, made by the engine's synthesiser and known to <see cref="AudioClips"/>
/// by name ("possess", "coin"...). Each is brought to one loudness with headroom under its peak, so
/// no effect drowns the rest and a win jingle over an explosion and a dive still fits under full scale.
/// </summary>
public static class GameSounds
{
    /// <summary>Loudness every sound is brought to (its loudest 100 ms, RMS, dB below full scale).</summary>
    public const float Loudness = -20f;

    /// <summary>No sound's peak goes above this (about -8 dB), the headroom for sounds that meet.</summary>
    public const float PeakCeiling = 0.4f;

    private static readonly float[] RobotNotes = { 880f, 660f, 1175f };

    /// <summary>The game's sounds by name, and how each is made.</summary>
    public static readonly IReadOnlyDictionary<string, Func<AudioClip>> All = new Dictionary<string, Func<AudioClip>>(StringComparer.Ordinal)
    {
        ["possess"] = PossessWhoosh,
        ["release"] = ReleasePop,
        ["coin"] = CoinChime,
        ["scared"] = ScaredCry,
        ["notice"] = NoticeGasp,
        ["vacuum"] = VacuumHum,
        ["explosion"] = Explosion,
        ["slip"] = Slip,
        ["robot"] = RobotBeeps,
        ["laser_hum"] = LaserHum,
        ["laser_zap"] = LaserZap,
        ["kick"] = Kick,
        ["snare"] = Snare,
        ["tom"] = Tom,
        ["hihat"] = HiHat,
        ["click"] = ButtonClick,
        ["miss"] = MissBloop,
        ["win"] = WinJingle,
        ["win_fanfare"] = WinFanfare,
        ["lose"] = LoseSting,
        ["squeak_low"] = SqueakLow,
        ["squeak_mid"] = SqueakMid,
        ["squeak_high"] = SqueakHigh,
        ["alarm"] = Alarm,
    };

    /// <summary>Defines every sound with the engine's clip table; the boot does this before any scene can play one.</summary>
    internal static void Register()
    {
        foreach (var (name, make) in All) AudioClips.Define(name, () => Leveled(make(), Loudness, PeakCeiling));
    }

    /// <summary>The ghost's dive: breath swelling upward, its noise brightening and a soft tone rising under it.</summary>
    public static AudioClip PossessWhoosh() => Make("possess", 0.45f, 11, (t, n, s) =>
    {
        float u = t / 0.45f;
        float x = n.Next();
        float band = s.Lowpass(x, 0.03f + 0.35f * u * u) - s.Lowpass2(x, 0.005f + 0.05f * u);
        float tone = MathF.Sin(Tau * Sweep(t, 0.45f, 180f, 720f)) * 0.45f;
        // Heard at once, then swelling as it rises.
        float swell = MathF.Min(1f, t / 0.005f) * (0.5f + 0.5f * MathF.Min(1f, t / 0.3f));
        return (band * 2.2f + tone) * 0.4f * swell * Envelope(t, 0.45f, 0f, 0.12f);
    });

    /// <summary>The ghost popping out: a short round pop dropping fast in pitch, with a click at its front.</summary>
    public static AudioClip ReleasePop() => Make("release", 0.13f, 12, (t, n, s) =>
    {
        float f = 220f + 1100f * MathF.Exp(-t * 40f);
        return MathF.Sin(s.Advance(f)) * MathF.Exp(-t * 30f) + n.Next() * MathF.Exp(-t * 400f) * 0.4f;
    });

    /// <summary>A coin: two bright bell notes, the second a fifth above.</summary>
    public static AudioClip CoinChime() => Make("coin", 0.45f, 13, (t, _, _) =>
    {
        float a = Bell(t, 1318.51f, 9f);
        float b = t > 0.07f ? Bell(t - 0.07f, 1975.53f, 7f) : 0f;
        return (a * 0.5f + b * 0.6f) * 0.5f;
    });

    /// <summary>A fright: a short "ah!" that leaps up and falls away, wavering, in a voice-like tone.</summary>
    public static AudioClip ScaredCry() => Make("scared", 0.42f, 14, (t, n, s) =>
    {
        float glide = t < 0.06f ? 520f + 300f * t / 0.06f : 820f - 300f * (t - 0.06f) / 0.36f;
        float phase = s.Advance(glide * (1f + 0.035f * MathF.Sin(Tau * 9f * t)));
        float voice = 0f;
        // Harmonics near 900 Hz are weighted up, as an open vowel's first formant does.
        for (int k = 1; k <= 6; k++)
        {
            float f = glide * k;
            float formant = MathF.Exp(-((f - 900f) * (f - 900f)) / (2f * 450f * 450f));
            voice += MathF.Sin(k * phase) * (0.25f + formant) / k;
        }
        return (voice * 0.3f + n.Next() * 0.02f) * Envelope(t, 0.42f, 0.02f, 0.16f);
    });

    /// <summary>Someone noticing the ghost: a quick intake of breath with a rising "huh".</summary>
    public static AudioClip NoticeGasp() => Make("notice", 0.28f, 15, (t, n, s) =>
    {
        float x = n.Next();
        float breath = s.Lowpass(x, 0.3f + t) - s.Lowpass2(x, 0.05f);
        float phase = Tau * Sweep(t, 0.28f, 300f, 540f);
        float voice = MathF.Sin(phase) + 0.5f * MathF.Sin(2f * phase) + 0.3f * MathF.Sin(3f * phase);
        return (breath * 0.6f + voice * 0.4f) * 0.5f * Envelope(t, 0.28f, 0.03f, 0.14f);
    });

    /// <summary>The vacuum cleaner's drone, looping: a motor's harmonics, a whine and airy noise.</summary>
    public static AudioClip VacuumHum() => MakeLoop("vacuum", 1f, 16, (t, n, s) =>
    {
        float hum = 0.4f * MathF.Sin(Tau * 110f * t) + 0.25f * MathF.Sin(Tau * 220f * t) + 0.12f * MathF.Sin(Tau * 330f * t) + 0.08f * MathF.Sin(Tau * 1760f * t);
        return (hum + s.Lowpass(n.Next(), 0.2f) * 0.5f) * 0.6f;
    });

    /// <summary>An explosion: a noisy crack over a deep falling thump and a long rumble.</summary>
    public static AudioClip Explosion() => Make("explosion", 1.2f, 17, (t, n, s) =>
    {
        float rumble = s.Lowpass(n.Next(), 0.04f) * 4f;
        float crack = n.Next() * MathF.Exp(-t * 25f);
        float thump = MathF.Sin(Tau * Sweep(t, 1.2f, 90f, 30f)) * MathF.Exp(-t * 6f);
        return (rumble * MathF.Exp(-t * 3f) + crack * 0.6f + thump * 0.8f) * 0.4f;
    });

    /// <summary>A slip: a slide whistle up, then down.</summary>
    public static AudioClip Slip() => Make("slip", 0.5f, 18, (t, _, s) =>
    {
        float f = t < 0.2f ? 500f + 2500f * t : 1000f - 1200f * (t - 0.2f);
        return MathF.Sin(s.Advance(f)) * Envelope(t, 0.5f, 0.02f, 0.1f);
    });

    /// <summary>A robot: three square-wave beeps.</summary>
    public static AudioClip RobotBeeps() => Make("robot", 0.45f, 19, (t, _, _) =>
    {
        int i = Math.Min(2, (int)(t / 0.15f));
        float local = t - i * 0.15f;
        if (local > 0.11f) return 0f;
        return (MathF.Sin(Tau * RobotNotes[i] * t) >= 0f ? 1f : -1f) * Envelope(local, 0.11f, 0.005f, 0.02f);
    });

    /// <summary>A laser barrier's electric hum, looping: a buzzing 120 Hz tone, trembling, with a thin whine over it.</summary>
    public static AudioClip LaserHum() => MakeLoop("laser_hum", 1f, 25, (t, _, _) =>
    {
        float buzz = 0f;
        for (int k = 1; k <= 8; k++) buzz += MathF.Sin(Tau * 120f * k * t) / k;
        float tremble = 0.8f + 0.2f * MathF.Sin(Tau * 10f * t);
        return (buzz * tremble + 0.15f * MathF.Sin(Tau * 2400f * t)) * 0.3f;
    });

    /// <summary>A laser's zap: a hard-edged tone diving from high to low, with a crackle.</summary>
    public static AudioClip LaserZap() => Make("laser_zap", 0.28f, 26, (t, n, _) =>
    {
        float f = 150f + 2800f * MathF.Exp(-t * 18f);
        float p = Tau * (150f * t + 2800f * (1f - MathF.Exp(-t * 18f)) / 18f);
        float edge = MathF.Tanh(4f * MathF.Sin(p));
        float crackle = n.Next() * (f > 600f ? 0.4f : 0.1f);
        return (edge + crackle) * 0.6f * MathF.Exp(-t * 9f);
    });

    /// <summary>A bass drum: a sine falling fast in pitch.</summary>
    public static AudioClip Kick() => Make("kick", 0.4f, 20, (t, _, s) =>
        MathF.Sin(s.Advance(45f + 110f * MathF.Exp(-t * 30f))) * MathF.Exp(-t * 9f));

    /// <summary>A snare: a short tone under a burst of noise.</summary>
    public static AudioClip Snare() => Make("snare", 0.3f, 21, (t, n, s) =>
        MathF.Sin(Tau * 190f * t) * 0.4f * MathF.Exp(-t * 25f) + s.Highpass(n.Next(), 0.5f) * 0.8f * MathF.Exp(-t * 14f));

    /// <summary>A tom: a rounder, longer drop than the kick.</summary>
    public static AudioClip Tom() => Make("tom", 0.45f, 22, (t, _, s) =>
        MathF.Sin(s.Advance(110f + 60f * MathF.Exp(-t * 12f))) * MathF.Exp(-t * 7f));

    /// <summary>A closed hi-hat: a flick of bright noise.</summary>
    public static AudioClip HiHat() => Make("hihat", 0.09f, 23, (t, n, s) =>
        s.Highpass(n.Next(), 0.85f) * MathF.Exp(-t * 55f));

    /// <summary>A dry interface tick.</summary>
    public static AudioClip ButtonClick() => Make("click", 0.05f, 24, (t, n, _) =>
        (MathF.Sin(Tau * 1500f * t) * 0.5f + n.Next() * 0.2f) * MathF.Exp(-t * 90f));

    /// <summary>A lift out of reach: a soft, low "bloop" that sinks, a shrug rather than an alarm.</summary>
    public static AudioClip MissBloop() => Make("miss", 0.18f, 27, (t, _, s) =>
        MathF.Sin(s.Advance(330f - 500f * t)) * Envelope(t, 0.18f, 0.01f, 0.1f));

    /// <summary>A won level: a rising major arpeggio.</summary>
    public static AudioClip WinJingle() => Notes("win", 0.13f, 0.5f, 0.35f, 523.25f, 659.25f, 783.99f, 1046.5f);

    /// <summary>A longer fanfare for bigger rewards.</summary>
    public static AudioClip WinFanfare() => Notes("win_fanfare", 0.11f, 0.7f, 0.35f, 392f, 523.25f, 659.25f, 783.99f, 659.25f, 783.99f, 1046.5f);

    /// <summary>A lost level: a falling minor phrase.</summary>
    public static AudioClip LoseSting() => Notes("lose", 0.22f, 0.6f, 0.35f, 392f, 369.99f, 349.23f, 293.66f);

    /// <summary>A balloon's rubbery squeak, low: a wobbling tone bending up.</summary>
    public static AudioClip SqueakLow() => Squeak("squeak_low", 0.3f, 31, 380f, 620f);

    /// <summary>A balloon's squeak in the middle: a shorter wobble bending down.</summary>
    public static AudioClip SqueakMid() => Squeak("squeak_mid", 0.22f, 32, 1300f, 900f);

    /// <summary>A balloon's squeak, high and thin: a quick chirp upward.</summary>
    public static AudioClip SqueakHigh() => Squeak("squeak_high", 0.16f, 33, 2300f, 3300f);

    // Rubber rubbed on rubber: a pitch bend with a fast wobble and a touch of its octave.
    private static AudioClip Squeak(string name, float length, uint seed, float from, float to) => Make(name, length, seed, (t, _, s) =>
    {
        float wobble = 1f + 0.06f * MathF.Sin(Tau * 28f * t);
        float phase = s.Advance((from + (to - from) * t / length) * wobble);
        return (MathF.Sin(phase) + 0.25f * MathF.Sin(2f * phase)) * 0.6f * Envelope(t, length, 0.01f, 0.06f);
    });

    /// <summary>A security alarm: a harsh two-tone wail, low and high in turn.</summary>
    public static AudioClip Alarm() => Make("alarm", 0.9f, 34, (t, _, s) =>
    {
        float f = ((int)(t / 0.15f) & 1) == 0 ? 440f : 587f;
        float p = s.Advance(f);
        float buzz = MathF.Tanh(3f * MathF.Sin(p)) + 0.3f * MathF.Sin(3f * p);
        return buzz * 0.45f * Envelope(t, 0.9f, 0.01f, 0.12f);
    });
}
