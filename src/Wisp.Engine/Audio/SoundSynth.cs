namespace Wisp.Engine;

/// <summary>
/// Makes the game's sounds in code, the same samples every time: each sound draws its noise from
/// its own fixed seed. 22 050 samples per second, mono.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    private const float Tau = MathF.PI * 2f;

    /// <summary>A rising, breathy sweep as the ghost dives in.</summary>
    public static AudioClip PossessWhoosh() => Make("possess", 0.45f, 11, (t, n, s) =>
    {
        float env = Envelope(t, 0.45f, 0.12f, 0.25f);
        float band = s.Lowpass(n.Next(), 0.05f + 0.4f * (t / 0.45f));
        float tone = MathF.Sin(Tau * Sweep(t, 0.45f, 300f, 900f)) * 0.25f;
        return (band * 1.6f + tone) * env;
    });

    /// <summary>A short round pop as the ghost comes out.</summary>
    public static AudioClip ReleasePop() => Make("release", 0.16f, 12, (t, n, s) =>
    {
        float f = Sweep(t, 0.16f, 900f, 180f);
        return MathF.Sin(Tau * f) * MathF.Exp(-t * 28f) * 0.9f + n.Next() * MathF.Exp(-t * 120f) * 0.3f;
    });

    /// <summary>Two bright bell notes, the coin chime.</summary>
    public static AudioClip CoinChime() => Make("coin", 0.5f, 13, (t, _, _) =>
    {
        float a = Bell(t, 987.77f);
        float b = t > 0.08f ? Bell(t - 0.08f, 1318.51f) : 0f;
        return (a * 0.5f + b * 0.6f) * 0.8f;
    });

    /// <summary>A falling, wavering "waah" of a frightened person.</summary>
    public static AudioClip ScaredCry() => Make("scared", 0.7f, 14, (t, n, s) =>
    {
        float vib = 1f + 0.04f * MathF.Sin(Tau * 7f * t);
        float f0 = (620f - 260f * t / 0.7f) * vib;
        float phase = s.Advance(f0);
        float voice = MathF.Sin(phase) + 0.5f * MathF.Sin(2f * phase) + 0.25f * MathF.Sin(3f * phase);
        return voice * 0.35f * Envelope(t, 0.7f, 0.04f, 0.3f) + n.Next() * 0.03f;
    });

    /// <summary>A quick intake of breath when someone notices the ghost.</summary>
    public static AudioClip NoticeGasp() => Make("notice", 0.3f, 15, (t, n, s) =>
    {
        float noise = s.Lowpass(n.Next(), 0.35f);
        float tone = MathF.Sin(Tau * Sweep(t, 0.3f, 400f, 700f)) * 0.2f;
        return (noise + tone) * Envelope(t, 0.3f, 0.03f, 0.18f);
    });

    /// <summary>The vacuum cleaner's drone; a whole number of cycles of every partial, so it loops without a click.</summary>
    public static AudioClip VacuumHum()
    {
        const float length = 1f;
        int count = (int)(length * SampleRate);
        var samples = new float[count];
        var noise = new Noise(16);
        // Noise is made loop-safe by cross-fading its start into its end.
        var raw = new float[count];
        float lp = 0f;
        for (int i = 0; i < count; i++)
        {
            lp += (noise.Next() - lp) * 0.2f;
            raw[i] = lp;
        }
        int fade = SampleRate / 20;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float hum = 0.4f * MathF.Sin(Tau * 110f * t) + 0.25f * MathF.Sin(Tau * 220f * t) + 0.12f * MathF.Sin(Tau * 330f * t) + 0.08f * MathF.Sin(Tau * 1760f * t);
            float n = raw[i];
            if (i >= count - fade)
            {
                float k = (i - (count - fade)) / (float)fade;
                n = n * (1f - k) + raw[i - (count - fade)] * k;
            }
            samples[i] = (hum + n * 0.5f) * 0.6f;
        }
        return new AudioClip("vacuum", samples, SampleRate);
    }

    /// <summary>A deep rumble with a noisy crack.</summary>
    public static AudioClip Explosion() => Make("explosion", 1.2f, 17, (t, n, s) =>
    {
        float rumble = s.Lowpass(n.Next(), 0.04f) * 4f;
        float crack = n.Next() * MathF.Exp(-t * 25f);
        float thump = MathF.Sin(Tau * Sweep(t, 1.2f, 90f, 30f)) * MathF.Exp(-t * 6f);
        return Clip((rumble * MathF.Exp(-t * 3f) + crack * 0.6f + thump * 0.8f) * 0.8f);
    });

    /// <summary>A slide-whistle up and down, for a slip.</summary>
    public static AudioClip Slip() => Make("slip", 0.5f, 18, (t, _, s) =>
    {
        float f = t < 0.2f ? 500f + 2500f * t : 1000f - 1200f * (t - 0.2f);
        return MathF.Sin(s.Advance(f)) * 0.5f * Envelope(t, 0.5f, 0.02f, 0.1f);
    });

    /// <summary>Three square-wave beeps of a robot.</summary>
    public static AudioClip RobotBeeps() => Make("robot", 0.45f, 19, (t, _, _) =>
    {
        float[] notes = { 880f, 660f, 1175f };
        int i = Math.Min(2, (int)(t / 0.15f));
        float local = t - i * 0.15f;
        if (local > 0.11f) return 0f;
        return (MathF.Sin(Tau * notes[i] * t) >= 0f ? 0.3f : -0.3f) * Envelope(local, 0.11f, 0.005f, 0.02f);
    });

    /// <summary>A bass drum: a sine falling fast in pitch.</summary>
    public static AudioClip Kick() => Make("kick", 0.4f, 20, (t, _, s) =>
        MathF.Sin(s.Advance(45f + 110f * MathF.Exp(-t * 30f))) * MathF.Exp(-t * 9f));

    /// <summary>A snare: a short tone under a burst of noise.</summary>
    public static AudioClip Snare() => Make("snare", 0.3f, 21, (t, n, s) =>
        (MathF.Sin(Tau * 190f * t) * 0.4f * MathF.Exp(-t * 25f) + s.Highpass(n.Next(), 0.5f) * 0.8f * MathF.Exp(-t * 14f)));

    /// <summary>A tom: a rounder, longer drop than the kick.</summary>
    public static AudioClip Tom() => Make("tom", 0.45f, 22, (t, _, s) =>
        MathF.Sin(s.Advance(110f + 60f * MathF.Exp(-t * 12f))) * MathF.Exp(-t * 7f) * 0.9f);

    /// <summary>A closed hi-hat: a flick of bright noise.</summary>
    public static AudioClip HiHat() => Make("hihat", 0.09f, 23, (t, n, s) =>
        s.Highpass(n.Next(), 0.85f) * MathF.Exp(-t * 55f) * 0.7f);

    /// <summary>A dry interface tick.</summary>
    public static AudioClip ButtonClick() => Make("click", 0.05f, 24, (t, n, _) =>
        (MathF.Sin(Tau * 1500f * t) * 0.5f + n.Next() * 0.2f) * MathF.Exp(-t * 90f));

    /// <summary>A rising major arpeggio for a won level.</summary>
    public static AudioClip WinJingle() => Notes("win", 0.13f, 0.5f, 523.25f, 659.25f, 783.99f, 1046.5f);

    /// <summary>A longer fanfare for bigger rewards.</summary>
    public static AudioClip WinFanfare() => Notes("win_fanfare", 0.11f, 0.7f, 392f, 523.25f, 659.25f, 783.99f, 659.25f, 783.99f, 1046.5f);

    /// <summary>A falling minor phrase for a lost level.</summary>
    public static AudioClip LoseSting() => Notes("lose", 0.22f, 0.6f, 392f, 369.99f, 349.23f, 293.66f);

    private static AudioClip Notes(string name, float step, float tail, params float[] freqs)
    {
        float length = step * freqs.Length + tail;
        return Make(name, length, 30, (t, _, _) =>
        {
            float sum = 0f;
            for (int i = 0; i < freqs.Length; i++)
            {
                float local = t - i * step;
                if (local < 0f) break;
                bool last = i == freqs.Length - 1;
                float decay = last ? 3f : 9f;
                float p = Tau * freqs[i] * local;
                sum += (MathF.Sin(p) + 0.3f * MathF.Sin(2f * p)) * MathF.Exp(-local * decay) * MathF.Min(1f, local * 200f);
            }
            return Clip(sum * 0.35f);
        });
    }

    private delegate float SampleFn(float t, Noise noise, Filter state);

    private static AudioClip Make(string name, float length, uint seed, SampleFn fn)
    {
        int count = (int)(length * SampleRate);
        var samples = new float[count];
        var noise = new Noise(seed);
        var state = new Filter();
        for (int i = 0; i < count; i++) samples[i] = Clip(fn(i / (float)SampleRate, noise, state));
        // A few samples of fade at each end keep the edges from clicking.
        int edge = Math.Min(count / 2, 64);
        for (int i = 0; i < edge; i++)
        {
            float k = i / (float)edge;
            samples[i] *= k;
            samples[count - 1 - i] *= k;
        }
        return new AudioClip(name, samples, SampleRate);
    }

    private static float Clip(float v) => Math.Clamp(v, -1f, 1f);

    private static float Bell(float t, float f) =>
        (MathF.Sin(Tau * f * t) + 0.4f * MathF.Sin(Tau * f * 2.01f * t)) * MathF.Exp(-t * 7f) * MathF.Min(1f, t * 400f);

    /// <summary>Phase (in cycles) of a linear sweep from f0 to f1 over a length.</summary>
    private static float Sweep(float t, float length, float f0, float f1) => f0 * t + (f1 - f0) * t * t / (2f * length);

    private static float Envelope(float t, float length, float attack, float release)
    {
        if (t < attack) return t / attack;
        if (t > length - release) return MathF.Max(0f, (length - t) / release);
        return 1f;
    }

    /// <summary>A small deterministic noise source (xorshift), values in -1..1.</summary>
    private sealed class Noise(uint seed)
    {
        private uint _s = seed * 2654435761u | 1u;

        public float Next()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            return _s / (float)uint.MaxValue * 2f - 1f;
        }
    }

    /// <summary>Running state of the one-pole filters and the oscillator phase of one sound.</summary>
    private sealed class Filter
    {
        private float _lp;
        private float _hpIn;
        private float _hpOut;
        private float _phase;

        public float Lowpass(float x, float k)
        {
            _lp += (x - _lp) * Math.Clamp(k, 0f, 1f);
            return _lp;
        }

        public float Highpass(float x, float k)
        {
            _hpOut = k * (_hpOut + x - _hpIn);
            _hpIn = x;
            return _hpOut;
        }

        /// <summary>Advances an oscillator at a changing frequency; returns its phase in radians.</summary>
        public float Advance(float frequency)
        {
            _phase += Tau * frequency / SampleRate;
            if (_phase > Tau) _phase -= Tau;
            return _phase;
        }
    }
}
