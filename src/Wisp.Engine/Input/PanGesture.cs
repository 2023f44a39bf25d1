namespace Wisp.Engine.Input;

/// <summary>
/// One-finger pan. With a threshold of 0 it begins on the frame the finger goes down; otherwise once the
/// finger has moved that many pixels from where it went down (a shorter drag ends as Failed). While held
/// it reports Executing every frame with the finger's position, and Ended on the frame it lifts.
/// </summary>
public sealed class PanGesture : Gesture
{
    private int _finger = -1;
    private Vector2 _start;

    /// <summary>Pixels the finger must move before the pan begins.</summary>
    public float ThresholdUnits { get; set; }

    /// <summary>Where the followed finger went down, in screen pixels.</summary>
    public Vector2 StartFocusPoint => _start;

    /// <summary>The finger the pan follows, or -1.</summary>
    public int FingerId => _finger;

    public override void Reset()
    {
        // The finger still down is ignored until it lifts: a reset pan must not resume mid-drag.
        if (_finger >= 0) _ignored = _finger;
        _finger = -1;
        base.Reset();
    }

    private int _ignored = -1;

    internal override void Process(IReadOnlyList<Touch> touches)
    {
        SettleFinalState();
        if (_finger < 0)
        {
            for (int i = 0; i < touches.Count; i++)
            {
                var t = touches[i];
                if (t.Phase == TouchPhase.Ended || t.Phase == TouchPhase.Canceled)
                {
                    if (t.FingerId == _ignored) _ignored = -1;
                    continue;
                }
                if (t.Phase != TouchPhase.Began || (IgnoreInterfaceTouches && t.OverUI) || TouchTakenByOther(t.FingerId)) continue;
                _finger = t.FingerId;
                _ignored = -1;
                _start = t.Position;
                FocusPoint = t.Position;
                DeltaPosition = Vector2.Zero;
                if (ThresholdUnits <= 0f) Report(GestureState.Began);
                return;
            }
            return;
        }

        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.FingerId != _finger) continue;
            DeltaPosition = t.Position - FocusPoint;
            FocusPoint = t.Position;
            switch (t.Phase)
            {
                case TouchPhase.Ended:
                    _finger = -1;
                    Report(State == GestureState.Possible ? GestureState.Failed : GestureState.Ended);
                    return;
                case TouchPhase.Canceled:
                    _finger = -1;
                    Report(State == GestureState.Possible ? GestureState.Failed : GestureState.Cancelled);
                    return;
                default:
                    if (State == GestureState.Possible)
                    {
                        if (Vector2.Distance(t.Position, _start) >= ThresholdUnits) Report(GestureState.Began);
                    }
                    else Report(GestureState.Executing);
                    return;
            }
        }
        // The finger vanished without an end report (the touch list was replaced): end the pan cleanly.
        _finger = -1;
        if (IsRunning) Report(GestureState.Ended);
    }

    /// <summary>True while this pan follows the finger (recognised or still under the threshold).</summary>
    internal bool Follows(int fingerId) => _finger == fingerId;
}
