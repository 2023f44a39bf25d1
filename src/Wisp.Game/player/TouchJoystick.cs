using Wisp.Engine.Core;
using Wisp.Engine.Input;
using Wisp.Engine.Physics;
using Wisp.Engine.Tweens;
using Wisp.Engine.UI;

namespace Wisp.Game.Player;

/// <summary>
/// The on-screen joystick: a pan gesture follows one finger, and its deflection from the joystick's
/// centre becomes a vector raised on <see cref="onJoystickMove"/>, zero at activation and at release.
/// </summary>
public class TouchJoystick : Component
{
    /// <summary>The knob; its anchored position shows the deflection.</summary>
    public Image? JoystickImage;
    public string? JoystickSpriteIdle;
    public string? JoystickSpriteActive;
    public Image? JoystickBackground;
    public string? JoystickBackgroundSpriteIdle;
    public string? JoystickBackgroundSpriteActive;

    /// <summary>x: power below which the output is zero; y: power above which it is a unit vector.</summary>
    public Vector2 DeadZones = new(0.1f, 0.9f);

    /// <summary>Maps the power between the dead zones to the output length.</summary>
    public AnimationCurve InputCurve = new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));

    /// <summary>Snap the knob to eight directions.</summary>
    public bool EightAxisMode;

    /// <summary>The knob's largest offset, as a multiple of the joystick radius.</summary>
    public float MaxRangeRadiusMultiplier = 1f;

    /// <summary>How strongly the joystick moves after a finger that goes beyond its radius.</summary>
    public float FollowSpeed;

    public JoystickStartMode StartMode = JoystickStartMode.MoveToPanStart;

    /// <summary>Area inside which the joystick's position is kept.</summary>
    public Collider2D? RestrictJoystickPositionTo;

    /// <summary>Return to where the joystick was when enabled once the finger lifts.</summary>
    public bool ReturnToHomePosition;

    /// <summary>Names of two virtual input axes fed with the knob offset; used only when both are set.</summary>
    public string CrossPlatformInputHorizontalAxisName = "";
    public string CrossPlatformInputVerticalAxisName = "";

    /// <summary>Level-wired listeners of the output vector.</summary>
    public OutputEvent JoystickCallback = new();

    /// <summary>The knob's anchored position when the joystick activated.</summary>
    public Vector2 startCenter;

    /// <summary>The joystick's position when it was enabled.</summary>
    public Vector2 homePosition;

    /// <summary>The game-wide steering event; a joystick that comes to exist replaces it with a fresh one.</summary>
    public static OutputEvent onJoystickMove = new();

    static TouchJoystick() => StaticState.Register(() => onJoystickMove = new OutputEvent());

    private readonly PanGesture _pan = new();
    private readonly Action<Gesture> _panHandler;
    private RectTransform? _rect;
    private VirtualAxis? _horizontalAxis;
    private VirtualAxis? _verticalAxis;
    private bool _axesNewlyRegistered;

    public TouchJoystick() => _panHandler = PanGestureUpdated;

    /// <summary>Receives the joystick and every output vector.</summary>
    public event Action<TouchJoystick, Vector2>? JoystickExecuted;

    /// <summary>The last output vector.</summary>
    public Vector2 CurrentAmount { get; private set; }

    /// <summary>A finger is steering the joystick.</summary>
    public bool Executing { get; private set; }

    /// <summary>The pan gesture that follows the finger.</summary>
    public PanGesture Pan => _pan;

    private bool AxesNamed => !string.IsNullOrEmpty(CrossPlatformInputHorizontalAxisName) && !string.IsNullOrEmpty(CrossPlatformInputVerticalAxisName);

    public override void Awake()
    {
        // Listeners subscribe after the joystick exists; a fresh event drops those of an earlier scene.
        onJoystickMove = new OutputEvent();
    }

    public override void OnEnable()
    {
        _rect = GetComponent<RectTransform>();
        if (Alive(_rect)) _rect.pivot = new Vector2(0.5f, 0.5f);
        _pan.ThresholdUnits = 0f;
        _pan.AllowSimultaneousExecutionWithAllGestures = true;
        // Re-enabling must not subscribe twice, or every report would be handled twice.
        _pan.StateUpdated -= _panHandler;
        _pan.StateUpdated += _panHandler;
        if (AxesNamed) RegisterAxes();
        TouchGestures.Instance.AddGesture(_pan);
        SetIdleState();
        var p = Position;
        homePosition = new Vector2(p.X, p.Y);
    }

    public override void OnDisable()
    {
        _pan.StateUpdated -= _panHandler;
        if (!TouchGestures.Exists) return;
        TouchGestures.Instance.RemoveGesture(_pan);
        // No zero is raised: listeners keep the last vector.
        Reset();
    }

    public override void OnDestroy()
    {
        if (!_axesNewlyRegistered || !AxesNamed || !Runtime.HasCurrent) return;
        var input = Runtime.Current.Input;
        input.UnregisterVirtualAxis(CrossPlatformInputHorizontalAxisName);
        input.UnregisterVirtualAxis(CrossPlatformInputVerticalAxisName);
        _horizontalAxis = _verticalAxis = null;
        _axesNewlyRegistered = false;
    }

    private void RegisterAxes()
    {
        var input = Runtime.Current.Input;
        _horizontalAxis = input.GetVirtualAxis(CrossPlatformInputHorizontalAxisName);
        _verticalAxis = input.GetVirtualAxis(CrossPlatformInputVerticalAxisName);
        if (_horizontalAxis is not null && _verticalAxis is not null) return;
        if (_horizontalAxis is null)
        {
            _horizontalAxis = new VirtualAxis(CrossPlatformInputHorizontalAxisName);
            input.RegisterVirtualAxis(_horizontalAxis);
        }
        if (_verticalAxis is null)
        {
            _verticalAxis = new VirtualAxis(CrossPlatformInputVerticalAxisName);
            input.RegisterVirtualAxis(_verticalAxis);
        }
        _axesNewlyRegistered = true;
    }

    /// <summary>Stores the vector as <see cref="CurrentAmount"/> and passes it to the code and level listeners.</summary>
    public void ExecuteCallback(Vector2 amount)
    {
        CurrentAmount = amount;
        JoystickExecuted?.Invoke(this, amount);
        JoystickCallback?.Invoke(amount);
    }

    private static void Raise(Vector2 amount) => onJoystickMove?.Invoke(amount);

    /// <summary>Handles each report of the pan: activation, steering and release.</summary>
    public void PanGestureUpdated(Gesture gesture)
    {
        switch (gesture.State)
        {
            case GestureState.Began:
                StartJoystick(gesture);
                break;
            case GestureState.Executing:
                if (StartJoystick(gesture) && !Steer(gesture)) return;
                break;
            case GestureState.Ended:
            case GestureState.Cancelled:
                // A cancelled touch lifts the finger as surely as an ended one; listeners must not keep steering.
                Release();
                break;
        }
        Restrict();
    }

    /// <summary>One steering report; false when the finger sits on the centre (nothing raised, no restriction).</summary>
    private bool Steer(Gesture gesture)
    {
        var rect = _rect;
        if (!Alive(rect)) return false;
        var size = rect.rect.Size;
        float radius = (size.X + size.Y) / 4f;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, gesture.FocusPoint, null, out var offset);
        float length = offset.Length();
        var direction = length > 0f ? offset / length : Vector2.Zero;
        var follow = direction * MathF.Max(0f, length - radius) * FollowSpeed;
        float maxRange = MaxRangeRadiusMultiplier * radius;
        offset = MathUtil.ClampMagnitude(offset, maxRange);
        if (offset.LengthSquared() < 1e-10f)
        {
            // Back on the centre after a push: raise zero once, or every listener keeps the old push.
            if (CurrentAmount != Vector2.Zero) ReturnToCentre();
            return false;
        }

        offset = UpdateForEightAxisMode(offset, maxRange);
        SetImagePosition(startCenter + offset);
        var amount = ComputeJoystickPowerCircle(offset, direction, radius);
        ExecuteCallback(amount);
        Raise(amount);
        if (_horizontalAxis is not null && _verticalAxis is not null)
        {
            _horizontalAxis.Update(offset.X);
            _verticalAxis.Update(offset.Y);
        }
        if (follow != Vector2.Zero) rect.position += Node.TransformDirection(new Vector3(follow, 0f));
        return true;
    }

    private void ReturnToCentre()
    {
        SetImagePosition(startCenter);
        ExecuteCallback(Vector2.Zero);
        Raise(Vector2.Zero);
        _horizontalAxis?.Update(0f);
        _verticalAxis?.Update(0f);
    }

    private void Release()
    {
        SetImagePosition(startCenter);
        SetIdleState();
        ExecuteCallback(Vector2.Zero);
        Raise(Vector2.Zero);
        // The axes go back to rest with the finger, or whatever reads them would keep steering.
        _horizontalAxis?.Update(0f);
        _verticalAxis?.Update(0f);
        if (ReturnToHomePosition && Alive(_rect)) _rect.position = new Vector3(homePosition, 0f);
    }

    private void Restrict()
    {
        var area = RestrictJoystickPositionTo;
        if (!Alive(area) || !Alive(_rect)) return;
        var p = _rect.position;
        var closest = ClosestPoint(area, new Vector2(p.X, p.Y));
        _rect.position = new Vector3(closest, p.Z);
    }

    /// <summary>The point of a 2D area nearest to a point in its plane (the point itself when inside).</summary>
    private static Vector2 ClosestPoint(Collider2D area, Vector2 point)
    {
        var node = area.Node;
        switch (area)
        {
            case BoxCollider2D box:
                {
                    // In the node's own frame the rectangle is axis-aligned, so clamping is exact.
                    var local = node.InverseTransformPoint(new Vector3(point, node.Position.Z));
                    var half = Vector2.Abs(box.size) * 0.5f;
                    var min = box.offset - half;
                    var max = box.offset + half;
                    var clamped = new Vector2(Math.Clamp(local.X, min.X, max.X), Math.Clamp(local.Y, min.Y, max.Y));
                    if (clamped.X == local.X && clamped.Y == local.Y) return point;
                    var world = node.TransformPoint(new Vector3(clamped, local.Z));
                    return new Vector2(world.X, world.Y);
                }
            case CircleCollider2D circle:
                {
                    var c3 = node.TransformPoint(new Vector3(circle.offset, 0f));
                    var centre = new Vector2(c3.X, c3.Y);
                    var scale = node.LossyScale;
                    float r = MathF.Abs(circle.radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
                    var d = point - centre;
                    float len = d.Length();
                    return len <= r ? point : centre + d / len * r;
                }
            default:
                return point;
        }
    }

    /// <summary>Activates the joystick if the finger may start it; true when it is (or already was) active.</summary>
    public bool StartJoystick(Gesture gesture)
    {
        if (Executing) return true;
        var rect = _rect;
        if (StartMode == JoystickStartMode.MoveToPanStart)
        {
            if (Alive(rect)) MoveTo(rect, gesture.FocusPoint);
        }
        else
        {
            if (!Alive(rect)) return false;
            if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, gesture.FocusPoint, null, out var local)
                || !rect.rect.Contains(local))
                return false;
        }

        if (Alive(JoystickImage)) startCenter = JoystickImage.rectTransform.anchoredPosition;
        ExecuteCallback(Vector2.Zero);
        Raise(Vector2.Zero);
        SetActiveState();
        return true;
    }

    private static void MoveTo(RectTransform rect, Vector2 screenPoint)
    {
        float z = rect.position.Z;
        var parent = rect.parent;
        Vector3 world;
        if (Alive(parent))
        {
            if (!RectTransformUtility.ScreenPointToWorldPointInRectangle(parent, screenPoint, null, out world)) return;
        }
        else
        {
            // With no parent rectangle, world space of a screen-space canvas is screen pixels.
            world = new Vector3(screenPoint, z);
        }
        rect.position = new Vector3(world.X, world.Y, z);
    }

    /// <summary>The output vector of a knob offset: zero inside the inner dead zone, the finger's unit direction beyond the outer one, the curve between.</summary>
    public Vector2 ComputeJoystickPowerCircle(Vector2 offset, Vector2 direction, float radius)
    {
        float power = radius > 0f ? MathF.Min(1f, offset.Length() / radius) : 0f;
        if (power < DeadZones.X) return Vector2.Zero;
        if (power > DeadZones.Y) return direction;
        float span = DeadZones.Y - DeadZones.X;
        float t = span > 0f ? (power - DeadZones.X) / span : 1f;
        return direction * (InputCurve is null ? t : InputCurve.Evaluate(t));
    }

    /// <summary>With eight-axis mode, snaps the knob offset to one of eight directions at full range.</summary>
    public Vector2 UpdateForEightAxisMode(Vector2 offset, float maxRange)
    {
        if (!EightAxisMode) return offset;
        float ax = MathF.Abs(offset.X);
        float ay = MathF.Abs(offset.Y);
        float sx = offset.X >= 0f ? 1f : -1f;
        float sy = offset.Y >= 0f ? 1f : -1f;
        if (ax > 1.5f * ay) return new Vector2(sx * maxRange, 0f);
        if (1.5f * ax < ay) return new Vector2(0f, sy * maxRange);
        return new Vector2(0.7f * sx * maxRange, 0.7f * sy * maxRange);
    }

    /// <summary>Moves the knob to an anchored position, when a knob is set.</summary>
    public void SetImagePosition(Vector2 position)
    {
        if (Alive(JoystickImage)) JoystickImage.rectTransform.anchoredPosition = position;
    }

    /// <summary>Marks the joystick active and shows the active sprites.</summary>
    public void SetActiveState()
    {
        Executing = true;
        if (Alive(JoystickImage) && !string.IsNullOrEmpty(JoystickSpriteActive)) JoystickImage.sprite = JoystickSpriteActive;
        if (Alive(JoystickBackground) && !string.IsNullOrEmpty(JoystickBackgroundSpriteActive)) JoystickBackground.sprite = JoystickBackgroundSpriteActive;
    }

    /// <summary>Marks the joystick idle and shows the idle sprites.</summary>
    public void SetIdleState()
    {
        Executing = false;
        if (Alive(JoystickImage) && !string.IsNullOrEmpty(JoystickSpriteIdle)) JoystickImage.sprite = JoystickSpriteIdle;
        if (Alive(JoystickBackground) && !string.IsNullOrEmpty(JoystickBackgroundSpriteIdle)) JoystickBackground.sprite = JoystickBackgroundSpriteIdle;
    }

    /// <summary>Resets the pan, puts the knob back at its start and makes the joystick idle, without raising anything.</summary>
    public void Reset()
    {
        _pan.Reset();
        SetImagePosition(startCenter);
        SetIdleState();
    }
}
