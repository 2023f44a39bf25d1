using System.Buffers.Binary;
using Wisp.Engine.Audio;

namespace Wisp.Game.Tests.Sound;

/// <summary>
/// A WAV file of the offline mix read back as a listener would take it: the header checked
/// (16-bit PCM stereo at 44.1 kHz, lengths filled in), the left channel as samples in -1..1, and
/// the measures the tests need.
/// </summary>
internal sealed class WavMix
{
    public const int Rate = OfflineMix.SampleRate;

    /// <summary>Samples of one game frame at the tests' fixed 1/60 s.</summary>
    public const int FrameSamples = Rate / 60;

    private WavMix(float[] left, float[] right)
    {
        Left = left;
        Right = right;
    }

    public float[] Left { get; }
    public float[] Right { get; }
    public int Length => Left.Length;

    public static WavMix Read(byte[] wav)
    {
        Assert.True(wav.Length >= 44, "the WAV has no header");
        var h = wav.AsSpan();
        Assert.True(h[..4].SequenceEqual("RIFF"u8) && h[8..12].SequenceEqual("WAVE"u8) && h[12..16].SequenceEqual("fmt "u8) && h[36..40].SequenceEqual("data"u8), "not a plain WAV header");
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(h[20..])); // PCM
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(h[22..]));
        Assert.Equal(Rate, (int)BinaryPrimitives.ReadUInt32LittleEndian(h[24..]));
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(h[34..]));
        int data = (int)BinaryPrimitives.ReadUInt32LittleEndian(h[40..]);
        Assert.Equal(wav.Length - 44, data);
        Assert.Equal(wav.Length - 8, (int)BinaryPrimitives.ReadUInt32LittleEndian(h[4..]));
        int frames = data / 4;
        var left = new float[frames];
        var right = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            left[i] = BinaryPrimitives.ReadInt16LittleEndian(h[(44 + i * 4)..]) / 32767f;
            right[i] = BinaryPrimitives.ReadInt16LittleEndian(h[(46 + i * 4)..]) / 32767f;
        }
        return new WavMix(left, right);
    }

    /// <summary>First sample of the sound a play in game frame <paramref name="frame"/> makes (frame 0 is before the first tick).</summary>
    public static int SampleOfFrame(int frame) => Math.Max(0, frame - 1) * FrameSamples;

    /// <summary>RMS in dB of the samples from <paramref name="start"/> for <paramref name="count"/> (clipped to the file).</summary>
    public float RmsDb(int start, int count)
    {
        start = Math.Clamp(start, 0, Length);
        count = Math.Clamp(count, 0, Length - start);
        return AudioMeter.RmsDb(Left.AsSpan(start, count));
    }

    /// <summary>
    /// How much a sound starting at <paramref name="start"/> stands out in the frame after it, in
    /// dB: the largest rise of any band over the frame before (what already sounded there, a loop
    /// for one, is the floor it must rise above); infinity over digital silence, 0 when nothing is heard.
    /// </summary>
    public float OnsetDb(int start)
    {
        const float heard = -60f;
        start = Math.Clamp(start, 0, Length);
        if (RmsDb(start, FrameSamples) < heard) return 0f;
        var after = SoundFeatures.BandPower(Left.AsSpan(start, Math.Min(FrameSamples, Length - start)), Rate);
        int from = Math.Max(0, start - FrameSamples);
        var before = SoundFeatures.BandPower(Left.AsSpan(from, start - from), Rate);
        double floor = after.Max() * 1e-4; // bands 40 dB under the loudest do not count
        float rise = 0f;
        for (int b = 0; b < after.Length; b++)
        {
            if (after[b] < floor) continue;
            if (before[b] <= 0) return float.PositiveInfinity;
            rise = MathF.Max(rise, (float)(10 * Math.Log10(after[b] / before[b])));
        }
        return rise;
    }

    /// <summary>Whether every sample from <paramref name="start"/> on is exactly zero.</summary>
    public bool SilentFrom(int start)
    {
        for (int i = start; i < Length; i++)
            if (Left[i] != 0f || Right[i] != 0f) return false;
        return true;
    }
}
