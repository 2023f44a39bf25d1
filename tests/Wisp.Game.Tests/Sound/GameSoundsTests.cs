/*
 * Checks the samples of the game's sounds by measurement, without playing them. Clips are fetched
 * by name and put through AudioMeter for peak and loudness and SoundFeatures for pitch and colour.
 * The tests that walk GameSounds.All cover a newly added sound on their own, while the pitch and
 * loop tests list their sounds by name and have to be extended by hand.
 */
using Wisp.Engine.Audio;
using Wisp.Game.Effects;

namespace Wisp.Game.Tests.Sound;

/// <summary>The game's sounds as clips: made the same every time, in range, alike in loudness, and each one what it says.</summary>
public class GameSoundsTests
{
    private static AudioClip Clip(string name) => AudioClips.Get(name);

    [Fact]
    public void Every_sound_is_made_the_same_way_twice_stays_in_range_and_is_known_by_name()
    {
        foreach (var (name, make) in GameSounds.All)
        {
            var clip = Clip(name);
            Assert.True(clip.Length is > 0.02f and < 3f, name);
            Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
            Assert.True(AudioMeter.Peak(clip.Samples) > 0.05f, $"{name} is silent");
            // Makes the sound twice from scratch and compares sample by sample, so any unseeded
            // randomness in it would fail here.
            Assert.Equal(make().Samples, make().Samples);
        }
        Assert.Superset(new HashSet<string>(GameSounds.All.Keys), new HashSet<string>(AudioClips.DefinedNames));
        Assert.Throws<KeyNotFoundException>(() => AudioClips.Get("trombone"));
    }

    [Fact]
    public void Sounds_sit_within_a_few_decibels_of_each_other_with_headroom_under_their_peaks()
    {
        var loudness = GameSounds.All.Keys.ToDictionary(n => n, n => AudioMeter.LoudnessDb(Clip(n).Samples, Clip(n).SampleRate));
        // Takes the middle value of the sorted list, or the upper of the two middle ones when the
        // count is even. One odd sound hardly shifts it, unlike a mean.
        float median = loudness.Values.Order().ElementAt(loudness.Count / 2);
        foreach (var (name, db) in loudness)
        {
            Assert.True(Math.Abs(db - median) <= 4f, $"{name} is {db:0.0} dB against the others' {median:0.0} dB");
            Assert.True(AudioMeter.Peak(Clip(name).Samples) <= GameSounds.PeakCeiling + 1e-4f, $"{name} peaks above the headroom");
        }
    }

    [Theory]
    // name, most seconds, crossing frequency (Hz) over the first and last third: low..high
    [InlineData("possess", 0.6f, 150f, 600f, 1500f, 5000f)]     // a whoosh rising from dark to bright
    [InlineData("release", 0.2f, 500f, 2000f, 100f, 400f)]      // a pop, falling fast
    [InlineData("coin", 0.6f, 1200f, 4000f, 1200f, 4000f)]      // a bright chime
    [InlineData("laser_zap", 0.4f, 1000f, 4000f, 100f, 400f)]   // a zap diving down
    [InlineData("scared", 0.5f, 500f, 1200f, 500f, 1200f)]      // a short cry, voice-high
    [InlineData("laser_hum", 1.5f, 200f, 500f, 200f, 500f)]     // a low steady buzz
    public void Each_sound_reads_as_what_it_is(string name, float maxSeconds, float firstLow, float firstHigh, float lastLow, float lastHigh)
    {
        var clip = Clip(name);
        Assert.True(clip.Length <= maxSeconds, $"{name} lasts {clip.Length:0.00} s");
        // Measuring the first and last thirds separately catches the direction of a sweep:
        // "possess" has to climb from 150-600 Hz to at least 1500 Hz.
        Assert.InRange(SoundFeatures.CrossingHz(clip, 0f, 1f / 3f), firstLow, firstHigh);
        Assert.InRange(SoundFeatures.CrossingHz(clip, 2f / 3f, 1f), lastLow, lastHigh);
    }

    [Fact]
    public void No_two_sounds_share_a_colour_but_the_two_win_jingles()
    {
        var names = GameSounds.All.Keys.ToArray();
        // Worked out once per sound, since each is compared with all the others below.
        var bands = names.ToDictionary(n => n, n => SoundFeatures.Bands(Clip(n)));
        for (int i = 0; i < names.Length; i++)
            for (int j = i + 1; j < names.Length; j++)
            {
                if (names[i].StartsWith("win") && names[j].StartsWith("win")) continue; // one jingle, a short and a long form
                double like = SoundFeatures.Likeness(bands[names[i]], bands[names[j]]);
                Assert.True(like < 0.9, $"{names[i]} and {names[j]} sound alike ({like:0.000})");
            }
    }

    [Theory]
    [InlineData("vacuum")]
    [InlineData("laser_hum")]
    public void A_looping_sound_joins_its_end_to_its_start_without_a_jump(string name)
    {
        var s = Clip(name).Samples;
        // The largest step between neighbouring samples is the yardstick for the seam. With a
        // largest step of 0.1, the jump from last sample to first may be 0.151 at most.
        float step = 0f;
        for (int i = 1; i < s.Length; i++) step = MathF.Max(step, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[^1] - s[0]) <= step * 1.5f + 1e-3f, $"{name} jumps {MathF.Abs(s[^1] - s[0]):0.000} at its seam");
    }
}
