/*
 * Stands in when the mixer has no device, so its calls need no null check; voice numbers, the play
 * log and playback times are kept elsewhere and carry on.
 */
namespace Wisp.Engine.Audio;

/// <summary>No audio device: every call is accepted and nothing is heard.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    /// <summary>
    /// One instance can serve every mixer because it holds no state.
    /// </summary>
    public static readonly NullAudioBackend Instance = new();

    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop, float startTime) { }
    public void Stop(int voice) { }
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }
    public void SetMasterVolume(float volume) { }
    public void SetPaused(bool paused) { }
}
