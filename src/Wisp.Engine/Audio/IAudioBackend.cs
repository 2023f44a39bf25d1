namespace Wisp.Engine.Audio;

/// <summary>
/// What actually makes sound: the desktop's audio device, or the offline mix. Voices are numbers
/// handed out by the mixer; volumes here already include the source's and the spatial part, not the
/// master volume (that comes through <see cref="SetMasterVolume"/>).
/// </summary>
public interface IAudioBackend
{
    void Play(int voice, AudioClip clip, float volume, float pitch, bool loop, float startTime);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    void SetMasterVolume(float volume);

    /// <summary>Holds every voice where it is (the whole game paused) or lets them go on; voices paused one by one stay paused.</summary>
    void SetPaused(bool paused);
}
