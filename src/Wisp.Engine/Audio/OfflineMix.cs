using System.Buffers.Binary;

namespace Wisp.Engine.Audio;

/// <summary>
/// An audio backend that mixes every voice the way the device would (volume, pitch, loop, pause,
/// master volume) into 16-bit stereo at 44.1 kHz, written to a WAV stream as the game's clock
/// advances: the same run gives the same bytes, with or without a sound card.
/// </summary>
public sealed class OfflineMix : IAudioBackend, IDisposable
{
    public const int SampleRate = 44100;
    public const int Channels = 2;
    private const int HeaderBytes = 44;
    private const int BlockFrames = 1024;

    private readonly Stream _output;
    private readonly bool _ownsStream;
    private readonly float[] _mix = new float[BlockFrames];
    private readonly byte[] _bytes = new byte[BlockFrames * Channels * 2];
    private Voice[] _voices = new Voice[16];
    private int _voiceCount;
    private float _master = 1f;
    private bool _paused;
    private double _clock;
    private bool _finished;

    private struct Voice
    {
        public int Id;
        public AudioClip Clip;
        public float Volume;
        public float Pitch;
        public bool Loop;
        public bool Paused;
        public double Position; // in samples of the clip
    }

    /// <param name="output">Where the WAV goes; its length is filled in at <see cref="Finish"/> when the stream can seek.</param>
    public OfflineMix(Stream output, bool ownsStream = false)
    {
        _output = output;
        _ownsStream = ownsStream;
        WriteHeader(0);
    }

    /// <summary>A mix written to a new WAV file (its folder made if missing); throws IOException and the like when it cannot be created.</summary>
    public static OfflineMix ToFile(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return new OfflineMix(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16), ownsStream: true);
    }

    /// <summary>Sample frames (one per channel pair) written so far.</summary>
    public long FramesWritten { get; private set; }

    /// <summary>Seconds of sound written so far.</summary>
    public double Seconds => FramesWritten / (double)SampleRate;

    /// <summary>The largest magnitude the mix reached before it was held to full scale (1 is full scale).</summary>
    public float Peak { get; private set; }

    /// <summary>Sample frames that went past full scale and were clipped.</summary>
    public long ClippedFrames { get; private set; }

    /// <summary>Why the file stopped being written (a full disk, say), or null; the game plays on either way.</summary>
    public string? Failure { get; private set; }

    /// <summary>Voices sounding or held.</summary>
    public int VoiceCount => _voiceCount;

    /// <summary>Mixes and writes the sound up to the game clock advanced by <paramref name="seconds"/>.</summary>
    public void Advance(double seconds)
    {
        if (_finished || Failure is not null || seconds <= 0) return;
        _clock += seconds;
        long target = (long)Math.Round(_clock * SampleRate);
        while (FramesWritten < target)
        {
            int n = (int)Math.Min(BlockFrames, target - FramesWritten);
            RenderBlock(n);
            try
            {
                _output.Write(_bytes, 0, n * Channels * 2);
            }
            catch (IOException e)
            {
                Fail(e);
                return;
            }
            FramesWritten += n;
        }
    }

    /// <summary>Writes the WAV's lengths and flushes; later advances write nothing. A write that fails ends the file (see <see cref="Failure"/>).</summary>
    public void Finish()
    {
        if (_finished) return;
        _finished = true;
        try
        {
            if (_output.CanSeek)
            {
                long end = _output.Position;
                _output.Position = 0;
                WriteHeader(FramesWritten * Channels * 2);
                _output.Position = end;
            }
            _output.Flush();
        }
        catch (IOException e)
        {
            Fail(e);
        }
    }

    // The file is given up, not the game: what was written stays (Finish still fills in its
    // lengths if it can), and the reason is kept for the caller.
    private void Fail(IOException e) => Failure ??= e.Message;

    public void Dispose()
    {
        Finish();
        if (_ownsStream) _output.Dispose();
    }

    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop, float startTime)
    {
        Stop(voice);
        if (clip.Samples.Length == 0) return;
        double position = Math.Max(0f, startTime) * clip.SampleRate;
        if (position >= clip.Samples.Length)
        {
            if (!loop) return;
            position %= clip.Samples.Length;
        }
        if (_voiceCount == _voices.Length) Array.Resize(ref _voices, _voices.Length * 2);
        _voices[_voiceCount++] = new Voice
        {
            Id = voice,
            Clip = clip,
            Volume = Math.Clamp(volume, 0f, 1f),
            Pitch = PitchOf(pitch),
            Loop = loop,
            Position = position,
        };
    }

    public void Stop(int voice)
    {
        int i = Find(voice);
        if (i >= 0) RemoveAt(i);
    }

    public void Pause(int voice)
    {
        int i = Find(voice);
        if (i >= 0) _voices[i].Paused = true;
    }

    public void Resume(int voice)
    {
        int i = Find(voice);
        if (i >= 0) _voices[i].Paused = false;
    }

    public void SetVolume(int voice, float volume)
    {
        int i = Find(voice);
        if (i >= 0) _voices[i].Volume = Math.Clamp(volume, 0f, 1f);
    }

    public void SetPitch(int voice, float pitch)
    {
        int i = Find(voice);
        if (i >= 0) _voices[i].Pitch = PitchOf(pitch);
    }

    public void SetMasterVolume(float volume) => _master = Math.Clamp(volume, 0f, 1f);

    public void SetPaused(bool paused) => _paused = paused;

    // As the device: a pitch of zero or below still plays, at the slowest rate it allows.
    private static float PitchOf(float pitch) => MathF.Max(MathF.Abs(pitch), 0.01f);

    private void RenderBlock(int n)
    {
        var mix = _mix.AsSpan(0, n);
        mix.Clear();
        if (!_paused)
        {
            // Voices keep their place under a master volume of 0, as on the device; only pauses hold them.
            for (int v = _voiceCount - 1; v >= 0; v--)
            {
                if (_voices[v].Paused) continue;
                if (MixVoice(ref _voices[v], mix)) RemoveAt(v);
            }
        }
        float master = _master;
        float peak = Peak;
        long clipped = 0;
        for (int i = 0; i < n; i++)
        {
            float x = mix[i] * master;
            float a = MathF.Abs(x);
            if (a > peak) peak = a;
            if (a > 1f) clipped++;
            short q = (short)MathF.Round(Math.Clamp(x, -1f, 1f) * short.MaxValue);
            var slot = _bytes.AsSpan(i * Channels * 2);
            BinaryPrimitives.WriteInt16LittleEndian(slot, q);
            BinaryPrimitives.WriteInt16LittleEndian(slot[2..], q);
        }
        Peak = peak;
        ClippedFrames += clipped;
    }

    // Adds one voice into the block with linear interpolation; true when a one-shot has ended.
    private static bool MixVoice(ref Voice voice, Span<float> mix)
    {
        var s = voice.Clip.Samples;
        int len = s.Length;
        double step = voice.Pitch * voice.Clip.SampleRate / (double)SampleRate;
        double pos = voice.Position;
        float volume = voice.Volume;
        bool loop = voice.Loop;
        for (int i = 0; i < mix.Length; i++)
        {
            int at = (int)pos;
            float frac = (float)(pos - at);
            float a = s[at];
            float b = at + 1 < len ? s[at + 1] : loop ? s[0] : 0f;
            mix[i] += (a + (b - a) * frac) * volume;
            pos += step;
            if (pos >= len)
            {
                if (!loop) return true;
                pos %= len;
            }
        }
        voice.Position = pos;
        return false;
    }

    private int Find(int voice)
    {
        for (int i = 0; i < _voiceCount; i++)
            if (_voices[i].Id == voice) return i;
        return -1;
    }

    private void RemoveAt(int i)
    {
        // Order is kept: voices are summed in the order they started, the same in every run.
        Array.Copy(_voices, i + 1, _voices, i, _voiceCount - i - 1);
        _voices[--_voiceCount] = default;
    }

    private void WriteHeader(long dataBytes)
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        uint data = (uint)Math.Min(dataBytes, uint.MaxValue - 36);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], 36 + data);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], SampleRate * Channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], Channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
        _output.Write(h);
    }
}
