using Wisp.Engine.Events;

namespace Wisp.Game.Player;

/// <summary>An event whose listeners each take one two-float vector; the joystick raises its output on one.</summary>
public sealed class OutputEvent : GameEvent<Vector2>
{
    /// <summary>Removes every registration of that same object and operation.</summary>
    public new void RemoveListener(Action<Vector2> listener)
    {
        // The base removes one registration per call; a listener added twice must go entirely.
        int before;
        do
        {
            before = ListenerCount;
            base.RemoveListener(listener);
        }
        while (ListenerCount < before);
    }
}
