using System.Collections;
using Wisp.Engine.Core;
using Wisp.Engine.Sequences;

namespace Wisp.Game.Hazards.Triggers;

/// <summary>A level script: events fired one after another, each after its own delay.</summary>
public class EventSequenceController : Component
{
    public bool initAtStart;
    public List<EventAndDelay> eventList = new();
    public int currentEventIndex;

    public override void Start()
    {
        if (initAtStart) ActivateEventSequence();
    }

    /// <summary>Plays the script from its first entry; a run already going goes on by itself.</summary>
    public void ActivateEventSequence()
    {
        currentEventIndex = 0;
        if (eventList.Count == 0) return;
        StartSequence(EventSequence());
    }

    private IEnumerator EventSequence()
    {
        // Each run keeps its own place in the list, so that two runs at once each play every entry
        // once and neither reads past the end; the shared index shows the latest step taken.
        for (int i = 0; i < eventList.Count; i++)
        {
            var entry = eventList[i];
            float delay = entry is null ? 0f : entry.delay;
            // A wait of nothing would still cost a frame; entries fire at the sum of the delays.
            if (delay > 0f)
            {
                yield return Wait.Seconds(delay);
                if (i >= eventList.Count) yield break;
                entry = eventList[i];
            }
            entry?.sequenceEvent?.Invoke();
            currentEventIndex = i + 1;
        }
    }
}
