using Wisp.Engine.Events;

namespace Wisp.Game.Hazards.Triggers;

/// <summary>One entry of a level script: a wait, counted from the previous entry, then an event.</summary>
public class EventAndDelay
{
    public float delay;
    public GameEvent sequenceEvent = new();
}
