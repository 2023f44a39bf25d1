/*
 * Tests the components that fade, pick and trigger sounds, without any audible output. Each case
 * builds a speaker in a fresh headless host with playOnAwake off, so whatever plays was started by
 * the component under test. The fade is read from the source's volume after stepping time, and the
 * other tests read the mixer's log of plays.
 */
using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Physics;
using Wisp.Game.Effects;

namespace Wisp.Game.Tests.EffectComponents;

public class SoundEffectsTests
{
    /// <summary>
    /// Looked up through the current runtime on each access, so it belongs to the host that is
    /// running now and must be read while that host lives.
    /// </summary>
    private static AudioMixer Mixer => Runtime.Current.Service<AudioMixer>();

    /// <summary>
    /// With a delay of 1 and a duration of 4 the fade runs from 1 s to 5 s: full volume at 0.9 s,
    /// somewhere between at 3 s, silent at 5.1 s. The wide middle range leaves the shape of the
    /// curve open.
    /// </summary>
    [Theory]
    // fadeDelay, fadeDuration, seconds, lowest and highest volume then
    [InlineData(0f, 4f, 2f, 0.05f, 0.95f)]
    [InlineData(0f, 4f, 4.1f, 0f, 0f)]
    [InlineData(1f, 4f, 0.9f, 1f, 1f)]
    [InlineData(1f, 4f, 3f, 0.05f, 0.95f)]
    [InlineData(1f, 4f, 5.1f, 0f, 0f)]
    public void A_sound_fades_to_silence_after_its_delay(float delay, float duration, float seconds, float min, float max)
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var node = new Node("Music");
        var source = node.AddComponent<AudioSource>();
        source.playOnAwake = false;
        var fade = node.AddComponent<AudioController>();
        fade.fadeDelay = delay;
        fade.fadeDuration = duration;
        host.StepSeconds(seconds);
        Assert.InRange(source.volume, min - 1e-4f, max + 1e-4f);
    }

    [Fact]
    public void A_random_sound_can_be_any_of_its_clips_the_last_one_too()
    {
        string[] names = { "coin", "vacuum", "robot" };
        var seen = new HashSet<string>();
        // Each host yields one pick, so the seed is varied to see different ones. If the picks are
        // even, the chance of missing a given clip in 40 tries is (2/3)^40, about one in ten
        // million; a range that left out the last clip would fail every time.
        for (int seed = 1; seed <= 40 && seen.Count < names.Length; seed++)
        {
            using var host = new HeadlessHost(seed);
            host.NewScene();
            var node = new Node("Speaker");
            var source = node.AddComponent<AudioSource>();
            source.playOnAwake = false;
            var player = node.AddComponent<RandomSoundPlayer>();
            player.selfSource = source;
            player.possibleSounds = names.Select(AudioClips.Get).ToArray();
            host.Step();
            Assert.True(source.IsPlaying);
            Assert.Single(Mixer.PlayLog);
            seen.Add(source.clip!.Name);
        }
        Assert.Equal(names.Length, seen.Count);
    }

    [Fact]
    public void A_random_sound_player_without_clips_stays_silent()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var source = new Node("Speaker").AddComponent<AudioSource>();
        source.playOnAwake = false;
        // The player sits on another node than its source and gets no clips, so the step must pass
        // without a play or an exception.
        new Node("Player").AddComponent<RandomSoundPlayer>().selfSource = source;
        host.Step();
        Assert.Empty(Mixer.PlayLog);
    }

    [Fact]
    public void A_sound_trigger_plays_for_its_collider_only()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var node = new Node("Bell");
        var source = node.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = AudioClips.Get("coin");
        var trigger = node.AddComponent<SoundTrigger>();
        trigger.audioSource = source;
        var target = new Node("Ghost").AddComponent<SphereCollider>();
        var other = new Node("Person").AddComponent<SphereCollider>();
        trigger.targetCollider = target;

        trigger.OnTriggerEnter(other);
        Assert.Equal(0, Mixer.CountPlays("coin"));
        // Two entries give two plays: the trigger has no once-only rule, and the earlier entry by
        // the other collider added nothing.
        trigger.OnTriggerEnter(target);
        trigger.OnTriggerEnter(target);
        Assert.Equal(2, Mixer.CountPlays("coin"));
    }
}
