namespace Wisp.Engine.Audio;

/// <summary>Levels of a run of samples: the peak, and a loudness that does not depend on how long a sound's tail is.</summary>
public static class AudioMeter
{
    /// <summary>Seconds of the window the loudness is measured over.</summary>
    public const float LoudnessWindow = 0.1f;

    /// <summary>The largest magnitude among the samples.</summary>
    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        for (int i = 0; i < samples.Length; i++) peak = MathF.Max(peak, MathF.Abs(samples[i]));
        return peak;
    }

    /// <summary>Root mean square in decibels below full scale; negative infinity for silence.</summary>
    public static float RmsDb(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0) return float.NegativeInfinity;
        double sum = 0;
        for (int i = 0; i < samples.Length; i++) sum += samples[i] * (double)samples[i];
        return ToDb(Math.Sqrt(sum / samples.Length));
    }

    /// <summary>
    /// The loudest 100 ms of the sound, as RMS in decibels (windows a tenth of a window apart): what
    /// the ear takes from a short effect, however long it rings on.
    /// </summary>
    public static float LoudnessDb(ReadOnlySpan<float> samples, int sampleRate)
    {
        int window = Math.Max(1, (int)(sampleRate * LoudnessWindow));
        if (samples.Length <= window) return RmsDb(samples);
        int hop = Math.Max(1, window / 10);
        float best = float.NegativeInfinity;
        for (int start = 0; start + window <= samples.Length; start += hop)
            best = MathF.Max(best, RmsDb(samples.Slice(start, window)));
        return best;
    }

    /// <summary>A magnitude in decibels relative to full scale (1).</summary>
    public static float ToDb(double magnitude) => magnitude <= 0 ? float.NegativeInfinity : (float)(20 * Math.Log10(magnitude));
}
