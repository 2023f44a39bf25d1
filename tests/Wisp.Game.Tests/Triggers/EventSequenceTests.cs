/*
 * Checks the timed event script and the Remap helper. Rig builds a headless scene with one script
 * whose entries record their number and the game time when they fire. The sequence tests step the
 * host, start the script by hand or through initAtStart, let time pass, then compare the record
 * and the script's currentEventIndex with what the delays promise.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Game.Core;
using Wisp.Game.Hazards.Triggers;

namespace Wisp.Game.Tests.Triggers;

public class EventSequenceTests
{
    /// <summary>
    /// Seconds per host step, and so also how late an entry may fire in the timing test.
    /// </summary>
    private const float Frame = 0.01f;

    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly EventSequenceController Script;
        public readonly List<(int Entry, float Time)> Fired = new();

        public Rig(float[] delays, bool initAtStart = false)
        {
            Host = new HeadlessHost { FrameTime = Frame };
            Host.NewScene();
            var node = new Node("Script");
            // The node stays inactive until the list is filled, so a script that starts by itself
            // finds its entries already there.
            node.SetActive(false);
            Script = node.AddComponent<EventSequenceController>();
            Script.initAtStart = initAtStart;
            for (int i = 0; i < delays.Length; i++)
            {
                // A copy per pass, because the lambda would otherwise share the loop variable and
                // record its final value.
                int entry = i;
                var e = new EventAndDelay { delay = delays[i] };
                e.sequenceEvent.AddListener(() => Fired.Add((entry, Host.Runtime.Time.Time)));
                Script.eventList.Add(e);
            }
            node.SetActive(true);
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(new[] { 1f, 0.5f, 2f }, new[] { 1f, 1.5f, 3.5f })]
    [InlineData(new[] { 0f, 0f, 0.25f }, new[] { 0f, 0f, 0.25f })]
    [InlineData(new[] { 0.3f }, new[] { 0.3f })]
    public void Entries_fire_at_the_sum_of_their_delays(float[] delays, float[] expected)
    {
        using var rig = new Rig(delays);
        rig.Host.Step();
        // Times are measured from activation, since the step above has already moved the clock.
        float start = rig.Host.Runtime.Time.Time;
        rig.Script.ActivateEventSequence();

        rig.Host.StepSeconds(expected[^1] + 0.5f);

        Assert.Equal(Enumerable.Range(0, delays.Length), rig.Fired.Select(f => f.Entry));
        // Delays add up: 1, 0.5 and 2 are due at 1, 1.5 and 3.5 seconds. Each entry may be one
        // frame late at most, so lateness must not pile up from entry to entry.
        for (int i = 0; i < expected.Length; i++)
            Assert.InRange(rig.Fired[i].Time - start, expected[i] - 1e-4f, expected[i] + Frame + 1e-4f);
        Assert.Equal(delays.Length, rig.Script.currentEventIndex);
    }

    [Fact]
    public void Nothing_plays_before_activation_unless_it_starts_by_itself()
    {
        using var idle = new Rig(new[] { 0.1f });
        idle.Host.StepSeconds(1f);
        Assert.Empty(idle.Fired);

        using var auto = new Rig(new[] { 0.1f }, initAtStart: true);
        auto.Host.StepSeconds(1f);
        Assert.Single(auto.Fired);
    }

    [Fact]
    public void An_empty_script_does_nothing()
    {
        using var rig = new Rig(Array.Empty<float>(), initAtStart: true);
        rig.Host.Step();
        rig.Script.ActivateEventSequence();
        rig.Host.StepSeconds(1f);
        Assert.Equal(0, rig.Script.currentEventIndex);
    }

    [Fact]
    public void An_entry_without_an_event_is_passed_over()
    {
        using var rig = new Rig(new[] { 0.1f, 0.1f });
        rig.Script.eventList.Insert(1, new EventAndDelay { delay = 0.1f, sequenceEvent = null! });
        rig.Host.Step();
        rig.Script.ActivateEventSequence();
        rig.Host.StepSeconds(1f);
        Assert.Equal(new[] { 0, 1 }, rig.Fired.Select(f => f.Entry));
        // The null entry still counts towards the index, so three entries are passed though two
        // fire.
        Assert.Equal(3, rig.Script.currentEventIndex);
    }

    [Fact]
    public void Activating_again_mid_run_plays_the_script_twice_and_never_past_its_end()
    {
        using var rig = new Rig(new[] { 0.5f, 0.5f, 0.5f });
        rig.Host.Step();
        rig.Script.ActivateEventSequence();
        rig.Host.StepSeconds(0.75f);
        // At 0.75 s entry 0 has fired and entry 1 is due at 1 s, so the second activation lands in
        // the middle of the first run.
        rig.Script.ActivateEventSequence();
        rig.Host.StepSeconds(3f);

        Assert.Equal(6, rig.Fired.Count);
        Assert.Equal(2, rig.Fired.Count(f => f.Entry == 0));
        Assert.Equal(2, rig.Fired.Count(f => f.Entry == 2));
        Assert.Equal(3, rig.Script.currentEventIndex);
    }

    [Fact]
    public void A_script_shortened_during_a_run_stops_at_its_new_end()
    {
        using var rig = new Rig(new[] { 0.2f, 0.2f, 0.2f });
        rig.Host.Step();
        rig.Script.ActivateEventSequence();
        rig.Host.StepSeconds(0.3f);
        // Entry 0 fired at 0.2 s and entry 1 is due at 0.4 s, so the list shrinks to one while a
        // wait is pending.
        rig.Script.eventList.RemoveRange(1, 2);
        rig.Host.StepSeconds(1f);

        Assert.Equal(new[] { 0 }, rig.Fired.Select(f => f.Entry));
    }

    /// <summary>
    /// The value keeps its proportion: 0.45 is halfway through 0 to 0.9 and gives 50 of 100, while
    /// 2 in 0 to 1 runs past the end to 20. Target ranges may descend, and an empty source range
    /// gives the target's end even for a value below it, as -3 against 5 to 5 gives 2.
    /// </summary>
    [Theory]
    [InlineData(0.45f, 0f, 0.9f, 0f, 100f, 50f)]
    [InlineData(2f, 0f, 1f, 0f, 10f, 20f)]
    [InlineData(-1f, 0f, 1f, 0f, 10f, -10f)]
    [InlineData(5f, 0f, 10f, 10f, 0f, 5f)]
    [InlineData(3f, 2f, 4f, -1f, 1f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 200f, 200f)]   // an empty range counts as reached: a loading bar with no minimum time is full
    [InlineData(-3f, 5f, 5f, 1f, 2f, 2f)]
    public void Remap_is_linear_and_unclamped(float value, float from1, float to1, float from2, float to2, float expected)
    {
        Assert.Equal(expected, value.Remap(from1, to1, from2, to2), 4);
    }
}
