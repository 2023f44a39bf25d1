using Raylib_cs;

namespace Wisp.Desktop;

/// <summary>
/// Sound output through the Raylib audio device. Every call first checks that the device is ready,
/// so on a machine without sound the game runs silently and nothing fails.
/// </summary>
internal sealed class RaylibAudio : IDisposable
{
    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    private bool _opened;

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

    /// <summary>Plays a sound file once; unknown or unreadable files are skipped.</summary>
    public void Play(string file, float volume = 1f, float pitch = 1f)
    {
        if (!Ready) return;
        if (!_sounds.TryGetValue(file, out var s))
        {
            s = File.Exists(file) ? Raylib.LoadSound(file) : default;
            _sounds[file] = s;
        }
        if (!Raylib.IsSoundValid(s)) return;
        Raylib.SetSoundVolume(s, volume);
        Raylib.SetSoundPitch(s, pitch);
        Raylib.PlaySound(s);
    }

    public void SetMasterVolume(float volume)
    {
        if (Ready) Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
    }

    public void Dispose()
    {
        if (!_opened) return;
        if (Raylib.IsAudioDeviceReady())
        {
            foreach (var s in _sounds.Values)
                if (Raylib.IsSoundValid(s)) Raylib.UnloadSound(s);
            Raylib.CloseAudioDevice();
        }
        _sounds.Clear();
        _opened = false;
    }
}
