using Wisp.Engine.Audio;

namespace Wisp.Game.Tests.Sound;

/// <summary>What a sound is like, measured from its samples: how high it sits, and its spread over the spectrum.</summary>
internal static class SoundFeatures
{
    /// <summary>The frequency its zero crossings suggest: a tone's pitch, or how bright a noise is.</summary>
    public static float CrossingHz(ReadOnlySpan<float> s, int rate)
    {
        int crossings = 0;
        for (int i = 1; i < s.Length; i++)
            if ((s[i - 1] < 0f) != (s[i] < 0f)) crossings++;
        return s.Length < 2 ? 0f : crossings * rate / (2f * (s.Length - 1));
    }

    /// <summary>The crossing frequency of a part of the sound, from <paramref name="from"/> to <paramref name="to"/> of its length (0..1).</summary>
    public static float CrossingHz(AudioClip clip, float from, float to)
    {
        int a = (int)(clip.Samples.Length * from), b = (int)(clip.Samples.Length * to);
        return CrossingHz(clip.Samples.AsSpan(a, b - a), clip.SampleRate);
    }

    /// <summary>
    /// Power in 24 bands a third of an octave wide or so (60 Hz to 10 kHz), summed over 1024-sample
    /// frames, each band's share of the total: the sound's colour.
    /// </summary>
    public static double[] Bands(AudioClip clip)
    {
        var power = BandPower(clip.Samples, clip.SampleRate);
        double total = power.Sum();
        for (int b = 0; b < power.Length; b++) power[b] = total > 0 ? power[b] / total : 0;
        return power;
    }

    /// <summary>Power in each of the 24 bands, summed over half-overlapping 1024-sample frames.</summary>
    public static double[] BandPower(ReadOnlySpan<float> s, int rate)
    {
        const int n = 1024;
        const int bands = 24;
        var power = new double[bands];
        var re = new double[n];
        var im = new double[n];
        for (int start = 0; start < s.Length; start += n / 2)
        {
            int count = Math.Min(n, s.Length - start);
            for (int i = 0; i < n; i++)
            {
                double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / Math.Max(1, count - 1));
                re[i] = i < count ? s[start + i] * w : 0;
                im[i] = 0;
            }
            Fft(re, im);
            for (int k = 1; k < n / 2; k++)
            {
                double f = k * rate / (double)n;
                if (f < 60 || f >= 10000) continue;
                int band = (int)(Math.Log(f / 60) / Math.Log(10000 / 60.0) * bands);
                power[band] += re[k] * re[k] + im[k] * im[k];
            }
        }
        return power;
    }

    /// <summary>How alike two colours are: 1 the same, 0 nothing in common (cosine of the square roots of the shares).</summary>
    public static double Likeness(double[] a, double[] b)
    {
        double dot = 0, na = 0, nb = 0;
        for (int i = 0; i < a.Length; i++)
        {
            double x = Math.Sqrt(a[i]), y = Math.Sqrt(b[i]);
            dot += x * y;
            na += x * x;
            nb += y * y;
        }
        return dot / Math.Sqrt(na * nb);
    }

    private static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            for (int i = 0; i < n; i += len)
            {
                for (int k = 0; k < len / 2; k++)
                {
                    double c = Math.Cos(ang * k), sn = Math.Sin(ang * k);
                    int a = i + k, b = i + k + len / 2;
                    double xr = re[b] * c - im[b] * sn, xi = re[b] * sn + im[b] * c;
                    re[b] = re[a] - xr;
                    im[b] = im[a] - xi;
                    re[a] += xr;
                    im[a] += xi;
                }
            }
        }
    }
}
