using Wisp.Engine.Core;
using Wisp.Engine.Input;

namespace Wisp.Game.Player;

/// <summary>Finds the finger a single-touch control follows; touches that began on an interface widget belong to the interface.</summary>
internal static class GameplayTouches
{
    /// <summary>The picture width gesture sizes are given for, the interface's reference width.</summary>
    public const float ReferenceWidth = 1080f;

    /// <summary>
    /// A distance on the screen in points of the 1080-wide reference picture, so that a gesture a third of the
    /// screen wide is the same gesture in any window and on any phone.
    /// </summary>
    public static float ToReference(float screenPoints)
    {
        float width = Runtime.Current.Input.ScreenSize.X;
        return width > 0f ? screenPoints * (ReferenceWidth / width) : screenPoints;
    }

    /// <summary>This frame's touch of a finger.</summary>
    public static bool Find(int finger, out Touch touch)
    {
        for (int i = 0; i < Input.TouchCount; i++)
        {
            touch = Input.GetTouch(i);
            if (touch.FingerId == finger) return true;
        }
        touch = default;
        return false;
    }

    /// <summary>The first gameplay touch that began this frame.</summary>
    public static bool FindBegan(out Touch touch)
    {
        for (int i = 0; i < Input.TouchCount; i++)
        {
            touch = Input.GetTouch(i);
            if (touch.Phase == TouchPhase.Began && !touch.OverUI) return true;
        }
        touch = default;
        return false;
    }

    /// <summary>
    /// Follows one finger from touch-down to lift: Began on its first frame, Moved or Stationary while
    /// held, Ended on the frame it lifts,
    /// Canceled when it was cancelled or lost (no usable position), null while no finger is followed.
    /// </summary>
    public static TouchPhase? Track(ref int finger, out Touch touch)
    {
        if (finger >= 0)
        {
            bool found = Find(finger, out touch);
            finger = found && touch.Phase is not (TouchPhase.Ended or TouchPhase.Canceled) ? finger : -1;
            // A finger that vanished while nobody looked (the control was off) is lost, with no position.
            return found ? touch.Phase : TouchPhase.Canceled;
        }
        if (FindBegan(out touch))
        {
            finger = touch.FingerId;
            return TouchPhase.Began;
        }
        return null;
    }

    /// <summary>
    /// One step of a drag control: the drag from <paramref name="last"/> to where the followed finger
    /// is now (last minus now, in screen pixels), and <paramref name="last"/> moves on to it. A finger
    /// just put down only sets <paramref name="last"/>; false then, and while no finger is held.
    /// </summary>
    public static bool DragStep(ref int finger, ref Vector3 last, out Vector3 drag)
    {
        drag = Vector3.Zero;
        var phase = Track(ref finger, out var touch);
        var current = new Vector3(touch.Position.X, touch.Position.Y, 0f);
        if (phase == TouchPhase.Began)
        {
            last = current;
            return false;
        }
        if (phase is not (TouchPhase.Moved or TouchPhase.Stationary)) return false;
        drag = last - current;
        last = current;
        return true;
    }
}
