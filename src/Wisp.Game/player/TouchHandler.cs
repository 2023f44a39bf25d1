using Wisp.Engine.Core;
using Wisp.Engine.Input;

namespace Wisp.Game.Player;

/// <summary>Two-finger pinch, turn and sweep values of the current frame, refreshed by <see cref="Calculate"/>.</summary>
public static class TouchHandler
{
    public static float turnAngleDelta;
    public static float turnAngle;
    public static float pinchDistanceDelta;
    public static float pinchDistance;
    public static float sweepDistanceDelta;

    public const float pinchTurnRatio = 1.5707964f;
    public const float minTurnAngle = 0f;
    public const float minPinchDistance = 0f;
    public const float pinchRatio = 1f;
    public const float panRatio = 1f;
    public const float minPanDistance = 0f;

    static TouchHandler() => StaticState.Register(Clear);

    private static void Clear() => turnAngleDelta = turnAngle = pinchDistanceDelta = pinchDistance = sweepDistanceDelta = 0f;

    /// <summary>Refreshes the five values from this frame's touches; all stay 0 unless exactly two fingers are down and one moved.</summary>
    public static void Calculate()
    {
        Clear();
        if (!FindTwoTouches(out var t0, out var t1)) return;
        if (t0.Phase != TouchPhase.Moved && t1.Phase != TouchPhase.Moved) return;

        var p0 = t0.Position;
        var p1 = t1.Position;
        var prev0 = p0 - t0.DeltaPosition;
        var prev1 = p1 - t1.DeltaPosition;

        pinchDistance = Vector2.Distance(p0, p1);
        pinchDistanceDelta = pinchDistance - Vector2.Distance(prev0, prev1);
        if (MathF.Abs(pinchDistanceDelta) > minPinchDistance) pinchDistanceDelta *= pinchRatio;
        else pinchDistance = pinchDistanceDelta = 0f;

        float dy0 = t0.DeltaPosition.Y;
        float dy1 = t1.DeltaPosition.Y;
        if ((dy0 > 0.1f && dy1 > 0.1f) || (dy0 < -0.1f && dy1 < -0.1f))
        {
            float sweep = (dy0 + dy1) / 2f;
            if (MathF.Abs(sweep) > minPanDistance) sweepDistanceDelta = sweep * panRatio;
        }

        turnAngle = Angle(p0, p1);
        turnAngleDelta = DeltaAngle(Angle(prev0, prev1), turnAngle);
        if (MathF.Abs(turnAngleDelta) > minTurnAngle) turnAngleDelta *= pinchTurnRatio;
        else turnAngle = turnAngleDelta = 0f;
    }

    /// <summary>The counter-clockwise angle in degrees, 0..360, from +x to the direction from pos1 to pos2.</summary>
    public static float Angle(Vector2 pos1, Vector2 pos2)
    {
        var from = pos2 - pos1;
        float len = from.Length();
        float angle = len < 1e-15f ? 0f : MathF.Acos(Math.Clamp(from.X / len, -1f, 1f)) * MathUtil.Rad2Deg;
        return from.Y < 0f ? 360f - angle : angle;
    }

    // Shortest signed difference from one angle to another, in (-180, 180].
    private static float DeltaAngle(float current, float target)
    {
        float d = (target - current) % 360f;
        if (d < 0f) d += 360f;
        return d > 180f ? d - 360f : d;
    }

    // Exactly two gameplay fingers down; touches that began on the interface do not count.
    private static bool FindTwoTouches(out Touch t0, out Touch t1)
    {
        t0 = t1 = default;
        int n = 0;
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.OverUI || t.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            if (n == 0) t0 = t;
            else if (n == 1) t1 = t;
            n++;
        }
        return n == 2;
    }
}
