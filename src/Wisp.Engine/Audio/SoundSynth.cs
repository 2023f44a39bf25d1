namespace Wisp.Engine.Audio;

/// <summary>
/// The synthesiser: makes mono sounds in code from a function of time, the same samples every time
/// (each sound draws its noise from its own fixed seed), 22 050 samples per second. What sounds a
/// game has is the game's business; this is only the toolkit.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    public const float Tau = MathF.PI * 2f;

    /// <summary>One sample of a sound at time <c>t</c>, drawing on the sound's noise and running state.</summary>
    public delegate float SampleFn(float t, SynthNoise noise, SynthState state);

    /// <summary>Samples <paramref name="fn"/> over <paramref name="length"/> seconds, clamped to -1..1, with a few samples of fade at each end so the edges do not click.</summary>
    public static AudioClip Make(string name, float length, uint seed, SampleFn fn)
    {
        var samples = Render(length, seed, fn);
        int edge = Math.Min(samples.Length / 2, 64);
        for (int i = 0; i < edge; i++)
        {
            float k = i / (float)edge;
            samples[i] *= k;
            samples[^(i + 1)] *= k;
        }
        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>
    /// A sound that loops without a click: its last twentieth is cross-faded into its start. Tones
    /// in it should fit a whole number of cycles into <paramref name="length"/>.
    /// </summary>
    public static AudioClip MakeLoop(string name, float length, uint seed, SampleFn fn)
    {
        var raw = Render(length, seed, fn);
        int count = raw.Length;
        int fade = Math.Max(1, count / 20);
        var samples = (float[])raw.Clone();
        for (int i = count - fade; i < count; i++)
        {
            float k = (i - (count - fade)) / (float)fade;
            samples[i] = raw[i] * (1f - k) + raw[i - (count - fade)] * k;
        }
        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>A phrase of plucked notes, one every <paramref name="step"/> seconds, the last ringing on for <paramref name="tail"/>.</summary>
    public static AudioClip Notes(string name, float step, float tail, float gain, params float[] freqs)
    {
        float length = step * freqs.Length + tail;
        return Make(name, length, 30, (t, _, _) =>
        {
            float sum = 0f;
            for (int i = 0; i < freqs.Length; i++)
            {
                float local = t - i * step;
                if (local < 0f) break;
                float decay = i == freqs.Length - 1 ? 3f : 9f;
                float p = Tau * freqs[i] * local;
                sum += (MathF.Sin(p) + 0.3f * MathF.Sin(2f * p)) * MathF.Exp(-local * decay) * MathF.Min(1f, local * 200f);
            }
            return sum * gain;
        });
    }

    /// <summary>
    /// The clip scaled so its loudness (<see cref="AudioMeter.LoudnessDb"/>) is <paramref name="loudnessDb"/>,
    /// but never so far that its peak passes <paramref name="peakCeiling"/>.
    /// </summary>
    public static AudioClip Leveled(AudioClip clip, float loudnessDb, float peakCeiling)
    {
        float loudness = AudioMeter.LoudnessDb(clip.Samples, clip.SampleRate);
        float peak = AudioMeter.Peak(clip.Samples);
        if (peak <= 0f || float.IsNegativeInfinity(loudness)) return clip;
        float gain = MathF.Min(MathF.Pow(10f, (loudnessDb - loudness) / 20f), peakCeiling / peak);
        var samples = new float[clip.Samples.Length];
        for (int i = 0; i < samples.Length; i++) samples[i] = clip.Samples[i] * gain;
        return new AudioClip(clip.Name, samples, clip.SampleRate);
    }

    /// <summary>A value held to -1..1.</summary>
    public static float Clip(float v) => Math.Clamp(v, -1f, 1f);

    /// <summary>A struck bell: a tone with a slightly sharp octave partial, dying away.</summary>
    public static float Bell(float t, float f, float decay = 7f) =>
        (MathF.Sin(Tau * f * t) + 0.4f * MathF.Sin(Tau * f * 2.01f * t)) * MathF.Exp(-t * decay) * MathF.Min(1f, t * 400f);

    /// <summary>Phase (in cycles) of a linear sweep from f0 to f1 over a length.</summary>
    public static float Sweep(float t, float length, float f0, float f1) => f0 * t + (f1 - f0) * t * t / (2f * length);

    /// <summary>A linear attack, hold and release over a sound's length.</summary>
    public static float Envelope(float t, float length, float attack, float release)
    {
        if (t < attack) return t / attack;
        if (t > length - release) return MathF.Max(0f, (length - t) / release);
        return 1f;
    }

    private static float[] Render(float length, uint seed, SampleFn fn)
    {
        int count = Math.Max(1, (int)(length * SampleRate));
        var samples = new float[count];
        var noise = new SynthNoise(seed);
        var state = new SynthState();
        for (int i = 0; i < count; i++) samples[i] = Clip(fn(i / (float)SampleRate, noise, state));
        return samples;
    }
}
