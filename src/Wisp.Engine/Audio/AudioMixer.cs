namespace Wisp.Engine;

/// <summary>
/// The run's sound output: hands out voices, passes plays to the backend (silent by default), holds
/// the master volume and mute switch, and keeps a log of what was played.
/// </summary>
public sealed class AudioMixer
{
    private const int LogCapacity = 4096;

    private readonly List<AudioPlayRecord> _log = new(64);
    private IAudioBackend _backend = NullAudioBackend.Instance;
    private float _masterVolume = 1f;
    private bool _muted;
    private int _nextVoice;

    /// <summary>The device layer; the desktop sets its own, headless runs stay silent.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            _backend = value ?? NullAudioBackend.Instance;
            _backend.SetMasterVolume(EffectiveMasterVolume);
        }
    }

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Math.Clamp(value, 0f, 1f);
            _backend.SetMasterVolume(EffectiveMasterVolume);
        }
    }

    /// <summary>Silences everything without losing the master volume (the game's sound switch drives it).</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            _backend.SetMasterVolume(EffectiveMasterVolume);
        }
    }

    public float EffectiveMasterVolume => _muted ? 0f : _masterVolume;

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
        _log.Add(new AudioPlayRecord(clip.Name, frame, volume, pitch, loop, oneShot, sourceName));
        _backend.Play(voice, clip, volume, pitch, loop, startTime);
    }
}
