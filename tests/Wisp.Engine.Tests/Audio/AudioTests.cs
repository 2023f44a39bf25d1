/*
 * Checks sound sources and the mixer behind them without any sound device. Make gives a host and a
 * ready source; tests then play, pause or change it and step the host, whose frames last 1/60 s,
 * to let the clip's time pass. Results are read from the source, from the mixer's play log, or
 * from a backend that writes its calls down as text.
 */
using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;

namespace Wisp.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// Turning each call into a short string lets a test compare it directly; numbers are rounded
    /// to two decimals, so 1.2f reads as 1.2.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<string> Calls = new();
        public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop, float startTime) => Calls.Add($"play {voice} {clip.Name} {volume:0.##} {pitch:0.##} {loop}");
        public void Stop(int voice) => Calls.Add($"stop {voice}");
        public void Pause(int voice) => Calls.Add($"pause {voice}");
        public void Resume(int voice) => Calls.Add($"resume {voice}");
        public void SetVolume(int voice, float volume) => Calls.Add($"volume {voice} {volume:0.##}");
        public void SetPitch(int voice, float pitch) => Calls.Add($"pitch {voice} {pitch:0.##}");
        public void SetMasterVolume(float volume) => Calls.Add($"master {volume:0.##}");
        public void SetPaused(bool paused) => Calls.Add($"paused {paused}");
    }

    // One second of silence at a low rate keeps the arithmetic obvious.
    private static readonly AudioClip OneSecond = new("beep", new float[100], 100);
    /// <summary>
    /// 50 samples at 100 a second make half a second.
    /// </summary>
    private static readonly AudioClip Coin = new("coin", new float[50], 100);

    private static (HeadlessHost Host, AudioSource Source) Make(Action<AudioSource>? setup = null)
    {
        var host = new HeadlessHost();
        host.NewScene();
        var node = new Node("Speaker");
        // The node stays inactive while the source is configured, so it wakes with its final
        // settings. Otherwise playOnAwake could act before the test had switched it off.
        node.SetActive(false);
        var source = node.AddComponent<AudioSource>();
        source.clip = OneSecond;
        source.playOnAwake = false;
        setup?.Invoke(source);
        node.SetActive(true);
        return (host, source);
    }

    /// <summary>
    /// One second is 60 frames, so pitch 2 ends at 30 and pitch 0.5 at 120. The checks sit one
    /// frame to either side, which leaves room for rounding.
    /// </summary>
    [Theory]
    [InlineData(1f, 59, 61)]
    [InlineData(2f, 29, 31)]
    [InlineData(0.5f, 119, 121)]
    public void A_clip_stops_playing_after_its_length_over_its_pitch(float pitch, int stillPlaying, int stopped)
    {
        var (host, source) = Make(s => s.pitch = pitch);
        using var _ = host;
        source.Play();
        host.Step(stillPlaying);
        Assert.True(source.IsPlaying);
        host.Step(stopped - stillPlaying);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_its_time_wraps()
    {
        var (host, source) = Make(s => s.loop = true);
        using var _ = host;
        source.Play();
        // 90 frames are 1.5 s, so a one-second loop stands at 0.5 s.
        host.Step(90);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 2);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_and_play_on_awake_starts_with_the_node()
    {
        var (host, source) = Make();
        using var _ = host;
        source.Play();
        host.Step(30);
        source.Pause();
        // Two seconds is longer than the whole clip, so a pause that let time run on would have
        // ended it.
        host.Step(120);
        Assert.False(source.IsPlaying);
        source.UnPause();
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 2);

        AudioClips.Register(new AudioClip("chirp", new float[100], 100));
        var node = new Node("Auto");
        node.SetActive(false);
        var auto = node.AddComponent<AudioSource>();
        // The source is given a name, not a clip, and finds the registered one when its node
        // becomes active. playOnAwake is left at its default here, and switching the node off must
        // silence it again.
        auto.clipName = "chirp";
        node.SetActive(true);
        Assert.True(auto.IsPlaying);
        node.SetActive(false);
        Assert.False(auto.IsPlaying);
    }

    [Fact]
    public void The_play_log_keeps_clip_frame_volume_and_pitch_and_the_backend_gets_the_calls()
    {
        var (host, source) = Make(s => { s.volume = 0.5f; s.pitch = 1.2f; });
        using var _ = host;
        var mixer = host.Runtime.Service<AudioMixer>();
        var backend = new RecordingBackend();
        // The backend goes in before the first Play, or its list would lack those calls.
        mixer.Backend = backend;
        host.Step(3);
        source.Play();
        // A one-shot's volume is multiplied by the source's, 0.5 × 0.5 = 0.25, while the pitch is
        // taken over as it is. The last flag of its record tells it from a normal play.
        source.PlayOneShot(Coin, 0.5f);
        host.Step();
        source.pitch = 1f;
        host.Step();

        Assert.Equal(new[]
        {
            new AudioPlayRecord("beep", 3, 0.5f, 1.2f, false, false, "Speaker"),
            new AudioPlayRecord("coin", 3, 0.25f, 1.2f, false, true, "Speaker"),
        }, mixer.PlayLog);
        Assert.Equal(1, mixer.CountPlays("coin"));
        Assert.Contains("pitch 1 1", backend.Calls);

        mixer.Muted = true;
        // Mute and pause reach the backend at once, without a step, so the newest entry is the one
        // to look at.
        Assert.Equal("master 0", backend.Calls[^1]);
        mixer.Muted = false;
        Assert.Equal("master 1", backend.Calls[^1]);
        mixer.Paused = true;
        Assert.Equal("paused True", backend.Calls[^1]);
        mixer.Paused = false;
        Assert.Equal("paused False", backend.Calls[^1]);
    }

    [Fact]
    public void A_source_without_a_clip_logs_once_and_stays_silent()
    {
        // Both ways to find a clip are closed: no clip object, and a name that nothing has
        // registered.
        var (host, source) = Make(s => { s.clip = null; s.clipName = "nope"; });
        using var _ = host;
        source.Play();
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Equal(1, host.Runtime.Log.CountOf("unknown clip 'nope'"));
        // A play that made no sound must not be logged, or tests that count plays would be misled.
        Assert.Empty(host.Runtime.Service<AudioMixer>().PlayLog);
    }
}
