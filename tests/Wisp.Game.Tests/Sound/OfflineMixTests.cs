/*
 * Runs scenes without sound hardware, mixes them into memory and checks the resulting samples
 * frame by frame. A MixRig owns the host, the mix and the stream: tests create sources with
 * Source, trigger things inside a frame with StepWith, let time pass with Host.Step, and call Wav
 * or Bytes last, because that finishes the mix. Frame numbers noted along the way are turned into
 * sample positions with WavMix.SampleOfFrame. Silence is checked as exact zeros, while audible
 * sound is checked by its level in decibels.
 */
using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Physics;
using Wisp.Game.Core;
using Wisp.Game.Effects;

namespace Wisp.Game.Tests.Sound;

/// <summary>
/// The offline mix of small scenes, read back from its WAV: sounds start on the frame they are
/// played, the sound switch silences from its frame on, pauses hold loops, and the loudest moment
/// stays under full scale.
/// </summary>
public class OfflineMixTests
{
    /// <summary>A headless run mixing into memory; <see cref="Wav"/> finishes the file and reads it.</summary>
    private sealed class MixRig : IDisposable
    {
        private readonly MemoryStream _file = new();

        /// <summary>
        /// The order matters: the mixer is looked up through the host, so the host must exist
        /// before the mix can be attached, and the mix must be attached before the first step for
        /// its samples to line up with the frames.
        /// </summary>
        public MixRig()
        {
            Host = new HeadlessHost();
            Host.NewScene();
            Mix = new OfflineMix(_file);
            Mixer.Mix = Mix;
        }

        public HeadlessHost Host { get; }
        public OfflineMix Mix { get; }
        public AudioMixer Mixer => Host.Runtime.Service<AudioMixer>();
        /// <summary>
        /// Read right after StepWith, this is the number of the frame in which the action ran; the
        /// tests rely on that to find its samples.
        /// </summary>
        public int Frame => Host.Runtime.Time.FrameCount;

        /// <summary>
        /// The node is kept inactive while the fields are filled in, so the source first becomes
        /// active with its clip, volume and pitch in place. Nothing sounds until a test plays it.
        /// </summary>
        public AudioSource Source(string clip, bool loop = false, float volume = 1f, float pitch = 1f)
        {
            var node = new Node(clip);
            node.SetActive(false);
            var s = node.AddComponent<AudioSource>();
            s.clipName = clip;
            s.loop = loop;
            s.volume = volume;
            s.pitch = pitch;
            s.playOnAwake = false;
            node.SetActive(true);
            return s;
        }

        /// <summary>Runs a frame in which <paramref name="during"/> happens (as game code in an update would).</summary>
        public void StepWith(Action during)
        {
            // The node stays in the scene afterwards, but its component has dropped the action by
            // then, so later steps do not repeat it.
            var node = new Node("once");
            node.AddComponent<Once>().Action = during;
            Host.Step();
        }

        /// <summary>
        /// Finishes the mix before the bytes are read, so it belongs at the end of a test, after
        /// the last step.
        /// </summary>
        public WavMix Wav()
        {
            Mix.Finish();
            return WavMix.Read(_file.ToArray());
        }

        public byte[] Bytes()
        {
            Mix.Finish();
            return _file.ToArray();
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Runs its action in its first Update and then forgets it, which places the action within a
    /// frame instead of between two steps.
    /// </summary>
    private sealed class Once : Component
    {
        public Action? Action;

        public override void Update()
        {
            Action?.Invoke();
            Action = null;
        }
    }

    [Theory]
    [InlineData("coin")]
    [InlineData("possess")]
    [InlineData("release")]
    [InlineData("laser_zap")]
    [InlineData("scared")]
    public void A_sound_is_heard_from_the_first_sample_of_the_frame_it_is_played_in_and_not_before(string name)
    {
        using var rig = new MixRig();
        var source = rig.Source(name);
        rig.Host.Step(10);
        rig.StepWith(source.Play);
        int frame = rig.Mixer.PlayLog.Single().Frame;
        rig.Host.Step(60);

        var wav = rig.Wav();
        int at = WavMix.SampleOfFrame(frame);
        // Ten whole frames run before the one that plays the sound, so its first sample comes
        // right after ten frames' worth.
        Assert.Equal(10 * WavMix.FrameSamples, at);
        // IndexOfAnyExcept gives -1 when no sample differs from zero, so a negative result means
        // exact silence.
        Assert.True(wav.Left.AsSpan(0, at).IndexOfAnyExcept(0f) < 0, "sound before its frame");
        Assert.True(wav.RmsDb(at, WavMix.FrameSamples) > -40f, $"{name} is too quiet in its first frame: {wav.RmsDb(at, WavMix.FrameSamples):0.0} dB");
        Assert.Equal(wav.Left, wav.Right); // mono sounds, both sides alike
    }

    [Fact]
    public void The_mix_is_the_game_clock_long_and_pitch_and_volume_shape_what_is_heard()
    {
        using var rig = new MixRig();
        var normal = rig.Source("coin");
        var fast = rig.Source("coin", pitch: 2f, volume: 0.5f);
        rig.StepWith(normal.Play);
        rig.Host.Step(59);
        rig.StepWith(fast.Play);
        rig.Host.Step(59);

        var wav = rig.Wav();
        // The steps add up to 1 + 59 + 1 + 59 = 120 frames. As these last 2.0 s, a frame is 1/60
        // s, or 735 samples at 44 100 Hz.
        Assert.Equal(120 * WavMix.FrameSamples, wav.Length);
        Assert.Equal(2.0, rig.Mix.Seconds, 6);
        var coin = AudioClips.Get("coin");
        // Searches backwards through the 60 frames that begin at the given sample and returns how
        // far in the last non-zero sample lies, which is the length actually heard.
        int heard(int from) => Array.FindLastIndex(wav.Left, from + 60 * WavMix.FrameSamples - 1, 60 * WavMix.FrameSamples, x => x != 0f) - from;
        // The clip is 22 050 Hz, the mix 44 100: at pitch 1 each clip sample spans two of the mix's.
        Assert.InRange(heard(0), (int)(coin.Length * WavMix.Rate) - 200, (int)(coin.Length * WavMix.Rate) + 2);
        // Pitch 2 runs through the clip twice as fast, so it ends after half the time. The 200
        // samples of slack below, about 4.5 ms, allow for an ending that has already faded to
        // exact zeros.
        Assert.InRange(heard(60 * WavMix.FrameSamples), (int)(coin.Length * WavMix.Rate / 2) - 200, (int)(coin.Length * WavMix.Rate / 2) + 2);
        float peak1 = AudioMeter.Peak(wav.Left.AsSpan(0, 60 * WavMix.FrameSamples));
        float peak2 = AudioMeter.Peak(wav.Left.AsSpan(60 * WavMix.FrameSamples));
        // Compared to one decimal place, so the half-volume peak may be off by about 0.05 from
        // half of the full one.
        Assert.Equal(0.5, peak2 / peak1, 1);
    }

    [Fact]
    public void The_sound_switch_at_0_gives_digital_silence_from_that_frame_and_loops_come_back_with_it()
    {
        using var rig = new MixRig();
        var panel = new Node("Settings").AddComponent<SettingsPanelController>();
        var hum = rig.Source("vacuum", loop: true);
        var coin = rig.Source("coin");
        rig.StepWith(hum.Play);
        rig.Host.Step(20);
        rig.StepWith(coin.Play);
        rig.StepWith(panel.ToggleVolume);
        int off = rig.Frame;
        rig.Host.Step(30);
        rig.StepWith(panel.ToggleVolume);
        int on = rig.Frame;
        rig.Host.Step(10);

        var wav = rig.Wav();
        // After two toggles the stored setting is back at 1. The fallback is 0, so a setting that
        // was not stored would fail too.
        Assert.Equal(1, rig.Host.Runtime.Prefs.GetInt(SettingsPanelController.VolumeKey, 0));
        int from = WavMix.SampleOfFrame(off), to = WavMix.SampleOfFrame(on);
        // Looks at the frame just before the switch, so that the silence after it cannot come from
        // sounds that had already ended.
        Assert.True(wav.RmsDb(from - WavMix.FrameSamples, WavMix.FrameSamples) > -30f, "nothing was playing before the switch");
        Assert.True(wav.Left.AsSpan(from, to - from).IndexOfAnyExcept(0f) < 0, "sound while the switch was off");
        Assert.True(wav.RmsDb(to, WavMix.FrameSamples) > -30f, "the loop did not come back with the switch");
    }

    [Theory]
    [InlineData(false)] // the source paused and unpaused
    [InlineData(true)]  // the whole game paused (the window lost focus)
    public void A_pause_holds_a_loop_where_it_is_and_resumes_it_from_there(bool wholeGame)
    {
        // The same loop played without a pause, which gives the samples the paused run has to
        // continue with.
        byte[] reference;
        using (var plain = new MixRig())
        {
            var hum = plain.Source("vacuum", loop: true);
            plain.StepWith(hum.Play);
            plain.Host.Step(90);
            reference = plain.Bytes();
        }
        var expected = WavMix.Read(reference);

        using var rig = new MixRig();
        var source = rig.Source("vacuum", loop: true);
        rig.StepWith(source.Play);
        rig.Host.Step(29);
        // Either way of pausing takes effect in the frame it happens in: the samples from that
        // frame on must be exact zeros until the frame of the resume.
        rig.StepWith(() => { if (wholeGame) rig.Mixer.Paused = true; else source.Pause(); });
        int paused = rig.Frame;
        rig.Host.Step(40);
        rig.StepWith(() => { if (wholeGame) rig.Mixer.Paused = false; else source.UnPause(); });
        int resumed = rig.Frame;
        rig.Host.Step(30);
        Assert.True(source.IsPlaying);

        var wav = rig.Wav();
        int held = WavMix.SampleOfFrame(paused), back = WavMix.SampleOfFrame(resumed);
        Assert.True(wav.Left.AsSpan(held, back - held).IndexOfAnyExcept(0f) < 0, "the loop went on while paused");
        // After the pause the loop goes on exactly where it stopped.
        int n = 3 * WavMix.FrameSamples;
        // Compares the resumed frames with the samples the unpaused run has at the moment of the
        // pause. A loop that restarted, or ran on unheard, would be at another place and differ.
        Assert.Equal(expected.Left.AsSpan(held, n).ToArray(), wav.Left.AsSpan(back, n).ToArray());
    }

    [Fact]
    public void The_loudest_moment_a_win_jingle_over_an_explosion_a_dive_a_coin_and_a_frightened_crowd_stays_under_full_scale()
    {
        using var rig = new MixRig();
        var sources = new List<AudioSource>
        {
            rig.Source("win_fanfare"), rig.Source("explosion"), rig.Source("possess"), rig.Source("coin"),
        };
        // Three frightened people at once, each cry at its own pitch, each noticing the ghost.
        for (int i = 0; i < 3; i++)
        {
            // The three cries get pitches 0.8, 1.0 and 1.2, so they are not copies of one another.
            sources.Add(rig.Source("scared", pitch: 0.8f + 0.2f * i));
            sources.Add(rig.Source("notice"));
        }
        rig.Host.Step(5);
        // Starts them all in one frame, so that their openings pile up on the same samples.
        rig.StepWith(() => sources.ForEach(s => s.Play()));
        rig.Host.Step(100);

        var wav = rig.Wav();
        Assert.Equal(0, rig.Mix.ClippedFrames);
        // A decibel of room under full scale, for the converters that follow.
        Assert.True(rig.Mix.Peak < 0.891f, $"the mix peaks at {AudioMeter.ToDb(rig.Mix.Peak):0.0} dB");
        Assert.True(AudioMeter.Peak(wav.Left) < 1f);
    }

    [Fact]
    public void Level_placed_sound_components_are_heard_on_their_frames_and_a_fade_ends_in_silence()
    {
        using var rig = new MixRig();
        // A sound trigger rung by its collider on frame 11.
        var bell = rig.Source("coin");
        var trigger = bell.Node.AddComponent<SoundTrigger>();
        trigger.audioSource = bell;
        var ghost = new Node("Ghost").AddComponent<SphereCollider>();
        trigger.targetCollider = ghost;
        rig.Host.Step(10);
        // Calls the trigger's handler directly, so the frame does not depend on physics bringing
        // the two together.
        rig.StepWith(() => trigger.OnTriggerEnter(ghost));
        int rung = rig.Frame;

        // A random sound player starting on frame 41, and a humming loop fading out over 2 s.
        rig.Host.Step(29);
        var speaker = rig.Source("robot");
        // The test does not play this source itself: the random player does so in the next frame,
        // which is why its fields are filled in before that step.
        var player = speaker.Node.AddComponent<RandomSoundPlayer>();
        player.selfSource = speaker;
        player.possibleSounds = new[] { AudioClips.Get("robot") };
        var hum = rig.Source("laser_hum", loop: true);
        hum.Node.AddComponent<AudioController>().fadeDuration = 2f;
        rig.StepWith(hum.Play);
        int started = rig.Frame;
        rig.Host.Step(150);

        var wav = rig.Wav();
        // Order counts here as well as the frames: the random player's sound must be logged ahead
        // of the hum, though both start in the same frame.
        Assert.Equal(new[] { ("coin", rung), ("robot", started), ("laser_hum", started) }, rig.Mixer.PlayLog.Select(e => (e.ClipName, e.Frame)));
        Assert.True(wav.OnsetDb(WavMix.SampleOfFrame(rung)) >= 10f);
        Assert.True(wav.OnsetDb(WavMix.SampleOfFrame(started)) >= 10f);
        int second = WavMix.Rate;
        int from = WavMix.SampleOfFrame(started);
        // Compares a quarter of a second starting 0.5 s into the fade with one starting at 1.5 s;
        // the later one must be more than 3 dB quieter.
        Assert.True(wav.RmsDb(from + second / 2, second / 4) > wav.RmsDb(from + second + second / 2, second / 4) + 3f, "the loop did not fade");
        // Allows one frame beyond the 2 s fade before demanding silence.
        Assert.True(wav.SilentFrom(from + 2 * second + WavMix.FrameSamples), "the faded loop is not silent");
    }

    [Fact]
    public void The_same_sound_started_twice_in_one_frame_is_heard_once_at_the_louder_volume()
    {
        byte[] one, three;
        using (var rig = new MixRig())
        {
            var a = rig.Source("notice");
            rig.StepWith(a.Play);
            rig.Host.Step(30);
            one = rig.Bytes();
        }
        using (var rig = new MixRig())
        {
            // The quiet source plays first, so a mix that simply kept the first start would come
            // out too soft and fail the comparison.
            var quiet = rig.Source("notice", volume: 0.3f);
            var b = rig.Source("notice");
            var c = rig.Source("notice");
            rig.StepWith(() => { quiet.Play(); b.Play(); c.Play(); });
            rig.Host.Step(30);
            three = rig.Bytes();
            Assert.Equal(3, rig.Mixer.CountPlays("notice")); // every play is still logged
        }
        // The files must match byte for byte, so the extra plays may add nothing at all, neither
        // level nor length.
        Assert.Equal(one, three);
    }
}
