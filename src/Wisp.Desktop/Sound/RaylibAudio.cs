using Raylib_cs;
using Wisp.Engine.Audio;

namespace Wisp.Desktop.Sound;

using Sound = Raylib_cs.Sound;

/// <summary>
/// The game's sound through the Raylib audio device: each mixer voice plays an alias of its clip's
/// sound, so one clip can sound on several voices. Every call first checks that the device is
/// ready, so on a machine without sound the game runs silently and nothing fails.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _clips = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _ended = new(8);
    private bool _opened;
    private bool _allPaused;

    private struct Voice
    {
        public Sound Sound;
        public bool Loop;
        public bool Paused;
    }

    /// <summary>Opens the default sound device; false (and silence) when there is none.</summary>
    public bool Open()
    {
        if (!_opened)
        {
            Raylib.InitAudioDevice();
            _opened = true;
        }
        return Ready;
    }

    public bool Ready => _opened && Raylib.IsAudioDeviceReady();

    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop, float startTime)
    {
        if (!Ready || clip.Samples.Length == 0) return;
        Stop(voice);
        if (!_clips.TryGetValue(clip, out var source))
        {
            fixed (float* data = clip.Samples)
            {
                var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = data };
                source = Raylib.LoadSoundFromWave(wave);
            }
            _clips[clip] = source;
        }
        if (!Raylib.IsSoundValid(source)) return;
        // Starting part-way through a clip is not offered by the device layer; the clip starts at its beginning.
        var alias = Raylib.LoadSoundAlias(source);
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(alias, Math.Max(pitch, 0.01f));
        Raylib.PlaySound(alias);
        if (_allPaused) Raylib.PauseSound(alias);
        _voices[voice] = new Voice { Sound = alias, Loop = loop };
    }

    public void Stop(int voice)
    {
        if (!Ready || !_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Sound);
        Raylib.UnloadSoundAlias(v.Sound);
    }

    public void Pause(int voice)
    {
        if (!Ready || !_voices.TryGetValue(voice, out var v)) return;
        Raylib.PauseSound(v.Sound);
        v.Paused = true;
        _voices[voice] = v;
    }

    public void Resume(int voice)
    {
        if (!Ready || !_voices.TryGetValue(voice, out var v)) return;
        if (!_allPaused) Raylib.ResumeSound(v.Sound);
        v.Paused = false;
        _voices[voice] = v;
    }

    public void SetVolume(int voice, float volume)
    {
        if (Ready && _voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
    }

    public void SetPitch(int voice, float pitch)
    {
        if (Ready && _voices.TryGetValue(voice, out var v)) Raylib.SetSoundPitch(v.Sound, Math.Max(pitch, 0.01f));
    }

    public void SetMasterVolume(float volume)
    {
        if (Ready) Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
    }

    public void SetPaused(bool paused)
    {
        if (!Ready || paused == _allPaused) return;
        _allPaused = paused;
        foreach (var v in _voices.Values)
        {
            if (v.Paused) continue; // paused by its source: stays paused
            if (paused) Raylib.PauseSound(v.Sound);
            else Raylib.ResumeSound(v.Sound);
        }
    }

    /// <summary>Once a frame: loops restart, finished voices give back their alias.</summary>
    public void Update()
    {
        if (!Ready || _voices.Count == 0 || _allPaused) return;
        _ended.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.Paused || Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) Raylib.PlaySound(v.Sound);
            else _ended.Add(id);
        }
        foreach (var id in _ended) Stop(id);
    }

    public void Dispose()
    {
        if (!_opened) return;
        if (Raylib.IsAudioDeviceReady())
        {
            foreach (var v in _voices.Values) Raylib.UnloadSoundAlias(v.Sound);
            foreach (var s in _clips.Values) Raylib.UnloadSound(s);
            Raylib.CloseAudioDevice();
        }
        _voices.Clear();
        _clips.Clear();
        _opened = false;
    }
}
