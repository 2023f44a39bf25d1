namespace Wisp.Engine.Input;

/// <summary>
/// Input from a script: touches that go down, move and lift at screen points on given frames, and
/// keys held over frame ranges. Touch 0 also drives the left mouse button and the pointer.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    // Kept sorted by frame (stable for equal frames); a cursor walks it so polling never allocates.
    private readonly List<(int Frame, Action<Dictionary<int, Vector2>, HashSet<Key>, Dictionary<string, float>> Change)> _events = new();
    private int _cursor;
    private readonly Dictionary<int, Vector2> _down = new();
    private readonly HashSet<Key> _keys = new();
    private readonly Dictionary<string, float> _axes = new();
    private Vector2 _pointer;
    private int _lastFrame;

    /// <summary>Finger <paramref name="id"/> touches down at a point on a frame.</summary>
    public ScriptedInput Down(int frame, Vector2 point, int id = 0) => At(frame, (d, _, _) => d[id] = point);

    /// <summary>Finger moves to a point on a frame.</summary>
    public ScriptedInput Move(int frame, Vector2 point, int id = 0) => At(frame, (d, _, _) => { if (d.ContainsKey(id)) d[id] = point; });

    /// <summary>Finger lifts on a frame.</summary>
    public ScriptedInput Up(int frame, int id = 0) => At(frame, (d, _, _) => d.Remove(id));

    /// <summary>A drag from one point to another over frames, lifting at the end if asked.</summary>
    public ScriptedInput Drag(int startFrame, Vector2 from, Vector2 to, int frames, bool lift = true, int id = 0)
    {
        Down(startFrame, from, id);
        for (int i = 1; i <= frames; i++) Move(startFrame + i, Vector2.Lerp(from, to, i / (float)frames), id);
        if (lift) Up(startFrame + frames + 1, id);
        return this;
    }

    public ScriptedInput KeyDown(int frame, Key key) => At(frame, (_, k, _) => k.Add(key));
    public ScriptedInput KeyUp(int frame, Key key) => At(frame, (_, k, _) => k.Remove(key));

    /// <summary>Holds an axis (such as "Horizontal") at a value from a frame on; 0 releases it.</summary>
    public ScriptedInput Axis(int frame, string name, float value) => At(frame, (_, _, a) => { if (value == 0f) a.Remove(name); else a[name] = value; });

    /// <summary>Taps a point: down on one frame, up on the next.</summary>
    public ScriptedInput Tap(int frame, Vector2 point, int id = 0) => Down(frame, point, id).Up(frame + 1, id);

    private ScriptedInput At(int frame, Action<Dictionary<int, Vector2>, HashSet<Key>, Dictionary<string, float>> action)
    {
        if (frame <= _lastFrame) throw new ArgumentOutOfRangeException(nameof(frame), $"Frame {frame} has already run.");
        int i = _events.Count;
        while (i > _cursor && _events[i - 1].Frame > frame) i--;
        _events.Insert(i, (frame, action));
        return this;
    }

    public void Poll(int frame, RawInput raw)
    {
        // Apply every scripted change up to this frame, in order.
        while (_cursor < _events.Count && _events[_cursor].Frame <= frame)
            _events[_cursor++].Change(_down, _keys, _axes);
        _lastFrame = frame;
        foreach (var (id, pos) in _down) raw.Contacts.Add((id, pos));
        foreach (var k in _keys) raw.Keys.Add(k);
        foreach (var (name, v) in _axes) raw.Axes[name] = v;
        if (_down.TryGetValue(0, out var p0))
        {
            _pointer = p0;
            raw.MouseButtons[0] = true;
        }
        raw.Pointer = _pointer;
    }
}
