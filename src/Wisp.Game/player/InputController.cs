using Wisp.Engine.Core;
using Wisp.Engine.Input;
using Wisp.Engine.UI;

namespace Wisp.Game.Player;

/// <summary>
/// A simple joystick of its own: the base appears where a finger touches down, the knob follows the
/// finger, and the output decays to zero after release. It raises its own event every frame.
/// </summary>
public class InputController : Component
{
    /// <summary>The base, shown under the finger while it is down.</summary>
    public RectTransform? joystick;

    /// <summary>The knob; its anchored position is the finger's offset from the base.</summary>
    public RectTransform? joystickKnob;

    /// <summary>Knob offset that gives a full output on an axis.</summary>
    public float joystickRange = 10f;

    public bool pressingDown;

    /// <summary>Output units per second by which a released joystick returns to zero.</summary>
    public float decelerationSpeed = 2f;

    public Vector2 outputValue;

    /// <summary>This joystick's own event, raised every frame with <see cref="outputValue"/>.</summary>
    public static OutputEvent onJoystickMove = new();

    static InputController() => StaticState.Register(() => onJoystickMove = new OutputEvent());

    private int _finger = -1;

    public override void Awake()
    {
        onJoystickMove = new OutputEvent();
    }

    public override void Update()
    {
        var phase = GameplayTouches.Track(ref _finger, out var touch);
        if (phase == TouchPhase.Began)
        {
            if (Alive(joystick))
            {
                joystick.Node.SetActive(true);
                joystick.anchoredPosition = touch.Position;
            }
            pressingDown = true;
        }
        else if (phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            pressingDown = false;
            if (Alive(joystick)) joystick.Node.SetActive(false);
        }

        if (pressingDown)
        {
            if (Alive(joystick) && Alive(joystickKnob)) FollowFinger(joystick, joystickKnob, touch.Position);
        }
        else
        {
            outputValue = MoveTowards(outputValue, Vector2.Zero, decelerationSpeed * Time.DeltaTime);
        }

        onJoystickMove?.Invoke(outputValue);
    }

    private void FollowFinger(RectTransform bas, RectTransform knob, Vector2 finger)
    {
        var diff = finger - bas.anchoredPosition;
        knob.anchoredPosition = diff;
        Runtime.Current.Log.Debug(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"diff ({diff.X}, {diff.Y})"));
        if (diff.X > joystickRange || diff.X < -joystickRange)
        {
            // The base is dragged sideways so that the finger stays on the edge of its range.
            bas.anchoredPosition += new Vector2(diff.X - MathF.CopySign(joystickRange, diff.X), 0f);
            knob.anchoredPosition = finger - bas.anchoredPosition;
        }
        var k = knob.anchoredPosition;
        outputValue = new Vector2(EvaluateInputValue(k.X), EvaluateInputValue(k.Y));
    }

    /// <summary>The fraction of the range an axis offset covers, clamped to 0..1, with the offset's sign.</summary>
    public virtual float EvaluateInputValue(float vectorPosition) =>
        MathUtil.InverseLerp(0f, joystickRange, MathF.Abs(vectorPosition)) * (vectorPosition < 0f ? -1f : 1f);

    private static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        return len <= maxDelta || len == 0f ? target : current + d / len * maxDelta;
    }
}
