using Wisp.Engine.Core;

namespace Wisp.Engine.Audio;

/// <summary>
/// The run's sound output: hands out voices, passes plays to the device backend (silent by default)
/// and to the offline mix when one is attached, holds the master volume, the mute switch and the
/// whole-game pause, and keeps a log of what was played.
/// </summary>
public sealed class AudioMixer
{
    private const int LogCapacity = 4096;

    private readonly List<AudioPlayRecord> _log = new(64);
    private IAudioBackend _backend = NullAudioBackend.Instance;
    private OfflineMix? _mix;
    private float _masterVolume = 1f;
    private bool _muted;
    private bool _paused;
    private int _nextVoice;

    // One-shot voices started in the current frame, to catch the same sound started twice at once.
    private readonly List<(int Voice, AudioClip Clip, float Pitch, float Volume)> _startedThisFrame = new(16);
    private int _startedFrame = -1;

    /// <summary>The device layer; the desktop sets its own, headless runs stay silent.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            _backend = value ?? NullAudioBackend.Instance;
            _backend.SetMasterVolume(EffectiveMasterVolume);
            _backend.SetPaused(_paused);
        }
    }

    /// <summary>
    /// The offline mix beside the device, advanced by the game's clock at the end of every frame;
    /// attach it before anything plays. Null when the run's sound is not written anywhere.
    /// </summary>
    public OfflineMix? Mix
    {
        get => _mix;
        set
        {
            _mix = value;
            _mix?.SetMasterVolume(EffectiveMasterVolume);
            _mix?.SetPaused(_paused);
        }
    }

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Math.Clamp(value, 0f, 1f);
            SendMasterVolume();
        }
    }

    /// <summary>Silences everything without losing the master volume (the game's sound switch drives it).</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            SendMasterVolume();
        }
    }

    public float EffectiveMasterVolume => _muted ? 0f : _masterVolume;

    /// <summary>The whole game paused (the window lost focus): every voice holds where it is until it goes on.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            _backend.SetPaused(value);
            _mix?.SetPaused(value);
        }
    }

    /// <summary>Where the listener is, for sources with a spatial blend; the camera brain or desktop sets it.</summary>
    public Vector3 ListenerPosition { get; set; }

    /// <summary>What was played, oldest first (the oldest entries go once the log is long).</summary>
    public IReadOnlyList<AudioPlayRecord> PlayLog => _log;

    public void ClearPlayLog() => _log.Clear();

    /// <summary>How many logged plays used a clip of this name.</summary>
    public int CountPlays(string clipName)
    {
        int n = 0;
        for (int i = 0; i < _log.Count; i++)
            if (_log[i].ClipName == clipName) n++;
        return n;
    }

    internal int NewVoice() => ++_nextVoice;

    internal void Start(int voice, AudioClip clip, float volume, float pitch, bool loop, float startTime, bool oneShot, string sourceName)
    {
        if (_log.Count >= LogCapacity) _log.RemoveRange(0, LogCapacity / 2);
        int frame = Runtime.HasCurrent ? Runtime.Current.Time.FrameCount : 0;
        _log.Add(new AudioPlayRecord(clip.Name, frame, volume, pitch, loop, oneShot, sourceName, !_muted));
        if (!loop && startTime == 0f) volume = Coalesce(voice, clip, volume, pitch, frame);
        _backend.Play(voice, clip, volume, pitch, loop, startTime);
        _mix?.Play(voice, clip, volume, pitch, loop, startTime);
    }

    // The same clip started again in the same frame at the same pitch would land on the same
    // samples and only double the level (three people noticing the ghost at once clip the mix):
    // it is heard once, at the loudest volume asked; the later voices run silent beside it.
    private float Coalesce(int voice, AudioClip clip, float volume, float pitch, int frame)
    {
        if (frame != _startedFrame)
        {
            _startedThisFrame.Clear();
            _startedFrame = frame;
        }
        for (int i = 0; i < _startedThisFrame.Count; i++)
        {
            var (first, c, p, v) = _startedThisFrame[i];
            if (c != clip || p != pitch) continue;
            if (volume > v)
            {
                _startedThisFrame[i] = (first, c, p, volume);
                SetVoiceVolume(first, volume);
            }
            return 0f;
        }
        _startedThisFrame.Add((voice, clip, pitch, volume));
        return volume;
    }

    internal void StopVoice(int voice)
    {
        _backend.Stop(voice);
        _mix?.Stop(voice);
    }

    internal void PauseVoice(int voice)
    {
        _backend.Pause(voice);
        _mix?.Pause(voice);
    }

    internal void ResumeVoice(int voice)
    {
        _backend.Resume(voice);
        _mix?.Resume(voice);
    }

    internal void SetVoiceVolume(int voice, float volume)
    {
        _backend.SetVolume(voice, volume);
        _mix?.SetVolume(voice, volume);
    }

    internal void SetVoicePitch(int voice, float pitch)
    {
        _backend.SetPitch(voice, pitch);
        _mix?.SetPitch(voice, pitch);
    }

    // What this frame played is heard over the frame's length: sounds started in it begin at its first sample.
    internal void EndFrame(float unscaledSeconds) => _mix?.Advance(unscaledSeconds);

    private void SendMasterVolume()
    {
        _backend.SetMasterVolume(EffectiveMasterVolume);
        _mix?.SetMasterVolume(EffectiveMasterVolume);
    }
}
