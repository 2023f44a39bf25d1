using Wisp.Engine.Core;
using Wisp.Engine.UI;

namespace Wisp.Engine.Input;

/// <summary>
/// The input of one frame, sampled once at its start: touches with phases and movement, keys,
/// mouse buttons, the pointer and axes.
/// </summary>
public sealed class InputState
{
    private readonly RawInput _raw = new();
    private readonly List<Touch> _touches = new(4);
    private readonly Dictionary<int, Vector2> _lastContacts = new();
    private readonly HashSet<int> _seen = new();
    private readonly List<int> _gone = new(4);
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _previous = new();
    private readonly bool[] _mouse = new bool[3];
    private readonly bool[] _mousePrev = new bool[3];
    private readonly Dictionary<string, float> _axes = new();
    private Vector2 _pointer;
    private Vector2 _pointerDelta;

    /// <summary>The device or script that feeds input; none means no input.</summary>
    public IInputSource? Source { get; set; }

    /// <summary>Decides whether a screen point lies on an interactable widget; when unset the run's interface hit testing decides.</summary>
    public Func<Vector2, bool>? IsOverInteractable { get; set; }

    private readonly HashSet<int> _uiOwned = new();

    /// <summary>Screen size in pixels, for conversions; set by the host.</summary>
    public Vector2 ScreenSize { get; set; } = new(1080, 1920);

    /// <summary>This frame's touches, or inside a physics step what happened to them since the previous step.</summary>
    public int TouchCount => _inStep ? _stepView.Count : _touches.Count;
    public Touch GetTouch(int index) => _inStep ? _stepView[index] : _touches[index];
    public IReadOnlyList<Touch> Touches => _inStep ? _stepView : _touches;

    // Frames and physics steps do not line up (60 frames a second against 50 steps, about one frame
    // in six has no step), so code in a step sees each touch's changes since the last step: a begin
    // or an end in a frame without a step reaches the next step instead of being lost.
    private readonly List<StepTouch> _stepTouches = new(4);
    private readonly List<Touch> _stepView = new(4);
    private bool _inStep;

    private struct StepTouch
    {
        public int Id;
        public Vector2 Position;
        public Vector2 Delivered;
        public bool BeganPending;
        public bool Ended;
        public TouchPhase EndPhase;
        public bool OverUI;
    }

    public Vector2 MousePosition => _pointer;
    public Vector2 PointerDelta => _pointerDelta;

    public bool GetKey(Key k) => _held.Contains(k);
    public bool GetKeyDown(Key k) => _held.Contains(k) && !_previous.Contains(k);
    public bool GetKeyUp(Key k) => !_held.Contains(k) && _previous.Contains(k);

    public bool GetMouseButton(int b) => b is >= 0 and < 3 && _mouse[b];
    public bool GetMouseButtonDown(int b) => b is >= 0 and < 3 && _mouse[b] && !_mousePrev[b];
    public bool GetMouseButtonUp(int b) => b is >= 0 and < 3 && !_mouse[b] && _mousePrev[b];

    /// <summary>
    /// Named axis: "Mouse X"/"Mouse Y" give pointer movement, others come from the source. A registered
    /// virtual axis wins while it is non-zero, so an on-screen joystick and the keyboard both steer.
    /// </summary>
    public float GetAxis(string name)
    {
        if (_virtualAxes.TryGetValue(name, out var axis) && axis.Value != 0f) return axis.Value;
        return name switch
        {
            "Mouse X" => _pointerDelta.X * 0.1f,
            "Mouse Y" => _pointerDelta.Y * 0.1f,
            _ => _axes.TryGetValue(name, out var v) ? v : 0f,
        };
    }

    /// <summary>Sets an axis value from code; the source overwrites it when it reports the same axis.</summary>
    public void SetAxis(string name, float value)
    {
        if (_virtualAxes.TryGetValue(name, out var axis)) axis.Update(value);
        else _axes[name] = value;
    }

    private readonly Dictionary<string, VirtualAxis> _virtualAxes = new();

    /// <summary>Whether a virtual axis of that name is registered.</summary>
    public bool VirtualAxisExists(string name) => _virtualAxes.ContainsKey(name);

    /// <summary>Registers a virtual axis; false (and nothing changes) when one of that name exists already.</summary>
    public bool RegisterVirtualAxis(VirtualAxis axis)
    {
        ArgumentNullException.ThrowIfNull(axis);
        return _virtualAxes.TryAdd(axis.Name, axis);
    }

    /// <summary>The registered virtual axis of that name, or null.</summary>
    public VirtualAxis? GetVirtualAxis(string name) => _virtualAxes.GetValueOrDefault(name);

    /// <summary>Removes a virtual axis by name; false when none was registered.</summary>
    public bool UnregisterVirtualAxis(string name) => _virtualAxes.Remove(name);

    public string TypedText { get; private set; } = "";

    internal void Sample(int frame)
    {
        _inStep = false;
        _raw.Clear();
        Source?.Poll(frame, _raw);

        _touches.Clear();
        _seen.Clear();
        foreach (var (id, pos) in _raw.Contacts)
        {
            if (!_seen.Add(id)) continue;
            TouchPhase phase;
            Vector2 delta;
            if (_lastContacts.TryGetValue(id, out var last))
            {
                delta = pos - last;
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            else
            {
                delta = Vector2.Zero;
                phase = TouchPhase.Began;
                if (OverInteractable(pos)) _uiOwned.Add(id);
                else _uiOwned.Remove(id);
            }
            _touches.Add(new Touch(id, pos, delta, phase) { OverUI = _uiOwned.Contains(id) });
            _lastContacts[id] = pos;
        }
        _gone.Clear();
        foreach (var (id, pos) in _lastContacts)
            if (!_seen.Contains(id)) _gone.Add(id);
        foreach (var id in _gone)
        {
            _touches.Add(new Touch(id, _lastContacts[id], Vector2.Zero, TouchPhase.Ended) { OverUI = _uiOwned.Contains(id) });
            _lastContacts.Remove(id);
            _uiOwned.Remove(id);
        }

        _previous.Clear();
        foreach (var k in _held) _previous.Add(k);
        _held.Clear();
        foreach (var k in _raw.Keys) _held.Add(k);

        Array.Copy(_mouse, _mousePrev, 3);
        Array.Copy(_raw.MouseButtons, _mouse, 3);
        _pointerDelta = frame <= 1 ? Vector2.Zero : _raw.Pointer - _pointer;
        _pointer = _raw.Pointer;

        foreach (var (k, v) in _raw.Axes) _axes[k] = v;
        TypedText = _raw.Text;

        RecordForSteps();
    }

    private void RecordForSteps()
    {
        foreach (var t in _touches)
        {
            if (t.Phase == TouchPhase.Began)
            {
                // An earlier touch of this finger that ended before any step saw it all is dropped, so
                // taps while no steps run (a paused game) do not pile up for the steps to come.
                for (int k = _stepTouches.Count - 1; k >= 0; k--)
                    if (_stepTouches[k].Id == t.FingerId && _stepTouches[k].Ended) _stepTouches.RemoveAt(k);
                _stepTouches.Add(new StepTouch { Id = t.FingerId, Position = t.Position, Delivered = t.Position, BeganPending = true, OverUI = t.OverUI });
                continue;
            }
            int i = LiveStepTouch(t.FingerId);
            if (i < 0) continue;
            var r = _stepTouches[i];
            r.Position = t.Position;
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                r.Ended = true;
                r.EndPhase = t.Phase;
            }
            _stepTouches[i] = r;
        }
    }

    private int LiveStepTouch(int id)
    {
        for (int i = 0; i < _stepTouches.Count; i++)
            if (_stepTouches[i].Id == id && !_stepTouches[i].Ended) return i;
        return -1;
    }

    /// <summary>From here until <see cref="EndPhysicsStep"/> touches read as the step's view.</summary>
    internal void BeginPhysicsStep()
    {
        _stepView.Clear();
        for (int i = 0; i < _stepTouches.Count; i++)
        {
            var r = _stepTouches[i];
            TouchPhase phase;
            if (r.BeganPending)
            {
                // A touch that began and ended between two steps shows its begin now and its end next step.
                phase = TouchPhase.Began;
                r.BeganPending = false;
            }
            else if (r.Ended) phase = r.EndPhase;
            else phase = r.Position == r.Delivered ? TouchPhase.Stationary : TouchPhase.Moved;
            var delta = phase == TouchPhase.Began ? Vector2.Zero : r.Position - r.Delivered;
            _stepView.Add(new Touch(r.Id, r.Position, delta, phase) { OverUI = r.OverUI });
            r.Delivered = r.Position;
            _stepTouches[i] = r;
        }
        for (int i = _stepTouches.Count - 1; i >= 0; i--)
            if (_stepView[i].Phase is TouchPhase.Ended or TouchPhase.Canceled)
                _stepTouches.RemoveAt(i);
        _inStep = true;
    }

    internal void EndPhysicsStep() => _inStep = false;

    private bool OverInteractable(Vector2 pos)
    {
        if (IsOverInteractable is { } hook) return hook(pos);
        return Runtime.HasCurrent && Runtime.Current.GetService<UISystem>() is { } ui && ui.IsOverInteractable(pos);
    }
}
