using Wisp.Engine.Core;
using Wisp.Engine.Services;

namespace Wisp.Engine.Audio;

/// <summary>
/// Plays a clip from its node. Playback time runs on unscaled time, as sound does not slow with the
/// game: a clip stops counting as playing once its length divided by its pitch has passed, unless it
/// loops. Switching the node off stops it; switching it on plays it again when
/// <see cref="playOnAwake"/> is set. The sound itself comes out of the run's <see cref="AudioMixer"/>.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;

    /// <summary>Name of a clip in <see cref="AudioClips"/>, used when <see cref="clip"/> is not set.</summary>
    public string clipName = "";

    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake = true;

    /// <summary>0 plays at full volume everywhere; 1 fades with distance from the listener.</summary>
    public float spatialBlend;
    public float minDistance = 1f;
    public float maxDistance = 50f;

    private int _voice;
    private bool _playing;
    private bool _paused;
    private AudioClip? _current;
    private double _baseTime;
    private double _basePosition;
    private float _basePitch = 1f;
    private float _sentVolume;

    private static AudioMixer Mixer => Runtime.Current.Service<AudioMixer>();
    private static double Now => Runtime.Current.Time.UnscaledTime;

    /// <summary>True while the clip plays: not paused, not stopped, and not past its end unless looping.</summary>
    public bool IsPlaying
    {
        get
        {
            if (!_playing || _paused) return false;
            if (!loop && _current is not null && RawPosition() >= _current.Length - 1e-6)
            {
                Finish();
                return false;
            }
            return true;
        }
    }

    public bool IsPaused => _playing && _paused;

    /// <summary>Playback position in seconds of the clip.</summary>
    public float Time
    {
        get
        {
            if (!_playing || _current is null) return 0f;
            double pos = RawPosition();
            double len = _current.Length;
            return (float)(loop ? pos % len : Math.Min(pos, len));
        }
        set
        {
            if (!_playing || _current is null) return;
            _basePosition = Math.Clamp(value, 0f, _current.Length);
            _baseTime = Now;
        }
    }

    /// <summary>The clip the source would play: <see cref="clip"/>, else the one named by <see cref="clipName"/>.</summary>
    public AudioClip? ResolvedClip => clip ?? (string.IsNullOrEmpty(clipName) ? null : AudioClips.TryGet(clipName));

    public override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    public override void OnDisable() => Stop();

    /// <summary>Plays the clip from the start (a playing source restarts).</summary>
    public void Play()
    {
        var c = ResolvedClip;
        if (c is null)
        {
            string what = string.IsNullOrEmpty(clipName) ? "no clip" : $"an unknown clip '{clipName}'";
            LogOnce.Current.Warning($"audio|{Name}|{clipName}", $"AudioSource on '{Name}' has {what}; nothing plays.");
            return;
        }
        var mixer = Mixer;
        if (_voice != 0) mixer.StopVoice(_voice);
        _voice = mixer.NewVoice();
        _current = c;
        _playing = true;
        _paused = false;
        _baseTime = Now;
        _basePosition = 0;
        _basePitch = pitch;
        _sentVolume = EffectiveVolume(volume, mixer);
        mixer.Start(_voice, c, _sentVolume, pitch, loop, 0f, oneShot: false, Name);
    }

    /// <summary>Plays a clip over whatever the source plays, at a share of its volume; it cannot be stopped.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        var mixer = Mixer;
        mixer.Start(mixer.NewVoice(), oneShot, EffectiveVolume(volume * volumeScale, mixer), pitch, false, 0f, oneShot: true, Name);
    }

    public void Stop()
    {
        if (_voice != 0 && Runtime.HasCurrent) Mixer.StopVoice(_voice);
        _voice = 0;
        _playing = false;
        _paused = false;
    }

    public void Pause()
    {
        if (!_playing || _paused) return;
        _basePosition = RawPosition();
        _paused = true;
        Mixer.PauseVoice(_voice);
    }

    public void UnPause()
    {
        if (!_playing || !_paused) return;
        _paused = false;
        _baseTime = Now;
        Mixer.ResumeVoice(_voice);
    }

    // Changes of volume and pitch reach the device once per frame.
    public override void LateUpdate()
    {
        if (!_playing || _paused) return;
        var mixer = Mixer;
        if (pitch != _basePitch)
        {
            _basePosition = RawPosition();
            _baseTime = Now;
            _basePitch = pitch;
            mixer.SetVoicePitch(_voice, pitch);
        }
        float v = EffectiveVolume(volume, mixer);
        if (v != _sentVolume)
        {
            _sentVolume = v;
            mixer.SetVoiceVolume(_voice, v);
        }
        _ = IsPlaying; // ends a finished clip
    }

    private double RawPosition() => _paused ? _basePosition : _basePosition + (Now - _baseTime) * Math.Abs(_basePitch);

    private void Finish()
    {
        _playing = false;
        if (_voice != 0) Mixer.StopVoice(_voice);
        _voice = 0;
    }

    private float EffectiveVolume(float v, AudioMixer mixer)
    {
        v = Math.Clamp(v, 0f, 1f);
        if (spatialBlend <= 0f) return v;
        float d = Vector3.Distance(Node.Position, mixer.ListenerPosition);
        float att = d <= minDistance ? 1f : d >= maxDistance ? 0f : minDistance / d;
        float blend = Math.Clamp(spatialBlend, 0f, 1f);
        return v * (1f - blend + blend * att);
    }
}
