using Wisp.Engine.Audio;
using Wisp.Engine.Hosting;
using Wisp.Engine.Input;
using Wisp.Game.Tests.Content;

namespace Wisp.Game.Tests.Sound;

/// <summary>
/// What a player hears through each shipped level's recorded solution: the whole run mixed to a
/// WAV file (deleted after), every sound of the play log heard on its frame, nothing clipped, and
/// the same run giving the same bytes.
/// </summary>
public class SolutionSoundTests
{
    public static TheoryData<int> Levels => ShippedLevels.Numbers;

    /// <summary>Onset a started sound must show over what already sounded, and the most it may show a frame early.</summary>
    private const float HeardDb = 10f;

    /// <summary>
    /// A chime the same clip played within this many frames (coins side by side, taken one after another) rises over its
    /// own ringing tail, so it is heard as the next chime of a run: it must still rise, by <see cref="StreakHeardDb"/>.
    /// </summary>
    private const int StreakFrames = 8;

    private const float StreakHeardDb = 3f;

    private static (byte[] Wav, List<AudioPlayRecord> Log, float Peak, long Clipped) Play(int number)
    {
        var replay = InputReplay.Load(ShippedLevels.SolutionPath(number));
        return Mixed(number, _ => replay, run =>
        {
            Assert.True(run.Host.StepUntil(() => run.Won, replay.FrameCount + 60), $"level {number} was not won");
            run.Host.Step(90); // the win jingle rings out
        });
    }

    /// <summary>A run of level <paramref name="number"/> mixed to a WAV file, which is read and deleted.</summary>
    private static (byte[] Wav, List<AudioPlayRecord> Log, float Peak, long Clipped) Mixed(int number, Func<HeadlessHost, IInputSource>? input, Action<LevelRun> play)
    {
        var path = Path.Combine(Path.GetTempPath(), $"wisp-level{number}-{Guid.NewGuid():N}.wav");
        try
        {
            List<AudioPlayRecord> log;
            float peak;
            long clipped;
            using (var run = new LevelRun(number, input, path))
            {
                play(run);
                var mixer = run.Host.Runtime.Service<AudioMixer>();
                log = mixer.PlayLog.ToList();
                peak = mixer.Mix!.Peak;
                clipped = mixer.Mix.ClippedFrames;
            }
            return (File.ReadAllBytes(path), log, peak, clipped);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_sound_of_the_solution_is_heard_on_its_frame_and_nothing_clips(int number)
    {
        var (bytes, log, peak, clipped) = Play(number);
        var wav = WavMix.Read(bytes);

        Assert.Contains(log, e => e.ClipName.StartsWith("win"));
        Assert.Equal(0, clipped);
        Assert.True(peak < 0.891f, $"level {number} peaks at {AudioMeter.ToDb(peak):0.0} dB, less than a decibel under full scale");
        foreach (var e in log)
        {
            int at = WavMix.SampleOfFrame(e.Frame);
            float onset = wav.OnsetDb(at);
            bool streak = log.Exists(o => o.ClipName == e.ClipName && o.Frame < e.Frame && o.Frame >= e.Frame - StreakFrames);
            float needed = streak ? StreakHeardDb : HeardDb;
            Assert.True(onset >= needed, $"'{e.ClipName}' played on frame {e.Frame} rises only {onset:0.0} dB in its frame");
            if (at >= WavMix.FrameSamples && !Ringing(log, e.Frame - 1))
            {
                float early = wav.OnsetDb(at - WavMix.FrameSamples);
                Assert.True(early < HeardDb, $"'{e.ClipName}' of frame {e.Frame} is heard a frame early ({early:0.0} dB)");
            }
        }
    }

    /// <summary>
    /// Whether a sound started on the frame or is still ringing there from an earlier one (loops aside, which sound
    /// steadily): a sweep or a crackle rises from frame to frame by itself, so that frame is no clean "before".
    /// </summary>
    private static bool Ringing(List<AudioPlayRecord> log, int frame) =>
        log.Exists(o => o.Frame <= frame && (o.Frame == frame || (!o.Loop && o.Frame + AudioClips.Get(o.ClipName).Length * 60f / o.Pitch >= frame)));

    [Fact]
    public void A_lost_level_s_sting_is_heard_as_the_lose_panel_shows()
    {
        var (bytes, log, _, _) = Mixed(1, null, run =>
        {
            run.Host.Step(30);
            run.Game.EndLevel(false);
            run.Host.Step(120);
        });
        var wav = WavMix.Read(bytes);
        var sting = Assert.Single(log, e => e.ClipName == "lose");
        Assert.True(sting.Frame > 30 + 30, "the sting came before the lose panel's delay");
        Assert.True(wav.OnsetDb(WavMix.SampleOfFrame(sting.Frame)) >= HeardDb);
    }

    [Fact]
    public void The_same_solution_mixes_to_the_same_bytes_twice()
    {
        // Level 4: the frightened crowd, with its randomly pitched cries.
        var first = Play(4).Wav;
        var second = Play(4).Wav;
        Assert.True(first.Length > 44 + 10 * WavMix.Rate * 4);
        Assert.Equal(first, second);
    }
}
