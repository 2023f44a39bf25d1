namespace Wisp.Engine.Input;

/// <summary>
/// A recogniser the <see cref="TouchGestures"/> service feeds once a frame with the sampled touches.
/// It reports each change of state (and each frame it executes) through <see cref="StateUpdated"/>.
/// </summary>
public abstract class Gesture
{
    /// <summary>Current state; Ended, Failed and Cancelled last until the next frame is processed.</summary>
    public GestureState State { get; private set; } = GestureState.Possible;

    /// <summary>Called on every report, with this gesture.</summary>
    public event Action<Gesture>? StateUpdated;

    /// <summary>When set, the gesture may follow touches another gesture is also following.</summary>
    public bool AllowSimultaneousExecutionWithAllGestures { get; set; }

    /// <summary>Focus point in screen pixels (bottom-left origin).</summary>
    public Vector2 FocusPoint { get; protected set; }

    /// <summary>Movement of the focus point since the previous report.</summary>
    public Vector2 DeltaPosition { get; protected set; }

    /// <summary>When set (the default), touches that began on an interactable widget are left to the interface.</summary>
    public bool IgnoreInterfaceTouches { get; set; } = true;

    /// <summary>Owner of the touch this gesture follows, so that exclusive gestures do not share one.</summary>
    internal TouchGestures? Service;

    /// <summary>Forgets the followed touches and returns to Possible without a report; a held finger must lift first.</summary>
    public virtual void Reset()
    {
        State = GestureState.Possible;
        DeltaPosition = Vector2.Zero;
    }

    /// <summary>True while the gesture is recognised and running.</summary>
    public bool IsRunning => State is GestureState.Began or GestureState.Executing;

    internal abstract void Process(IReadOnlyList<Touch> touches);

    /// <summary>Sets the state and reports it.</summary>
    protected void Report(GestureState state)
    {
        State = state;
        StateUpdated?.Invoke(this);
    }

    /// <summary>Returns to Possible after a final state was seen for one frame.</summary>
    protected void SettleFinalState()
    {
        if (State is GestureState.Ended or GestureState.Failed or GestureState.Cancelled) State = GestureState.Possible;
    }

    /// <summary>Whether another exclusive gesture already follows this touch.</summary>
    protected bool TouchTakenByOther(int fingerId) => Service is not null && Service.IsTouchTaken(fingerId, this);
}
