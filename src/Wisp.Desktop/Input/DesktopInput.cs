using Raylib_cs;
using Wisp.Desktop.Window;
using Wisp.Engine.Input;
using RlKey = Raylib_cs.KeyboardKey;

namespace Wisp.Desktop.Input;

/// <summary>
/// Mouse, touchscreen, keyboard and gamepad as the game's input. The left mouse button is touch 0.
/// Keyboard and gamepad play through a virtual finger: a direction (arrows, WASD, left stick) puts
/// the finger down at the screen centre and holds it deflected that way; letting go returns it to the
/// centre, still down; Space (or gamepad A) lifts it. The "Horizontal"/"Vertical" axes follow the keys and stick.
/// </summary>
public sealed class DesktopInput : IInputSource
{
    private static readonly (RlKey From, Key To)[] KeyMap = BuildKeyMap();
    private readonly VirtualFinger _finger = new();
    private bool _enterSwallowed;

    /// <summary>Where the game's picture is in the window; set by the window every frame.</summary>
    public GameViewport Viewport { get; set; } = GameViewport.Fit(540, 960, 1);

    /// <summary>Fraction of the screen width that a full key or stick push deflects the virtual finger.</summary>
    public float FingerReach { get => _finger.Reach; set => _finger.Reach = value; }

    /// <summary>When set, nothing reaches the game (the paused overlay is up).</summary>
    public bool Blocked { get; set; }

    public void Poll(int frame, RawInput raw)
    {
        raw.Pointer = Viewport.ToScreen(Raylib.GetMousePosition());
        if (Blocked)
        {
            _finger.Lift();
            return;
        }

        bool alt = Raylib.IsKeyDown(RlKey.LeftAlt) || Raylib.IsKeyDown(RlKey.RightAlt);
        // Alt+Enter toggles fullscreen; that Enter is the window's, not the game's, until released.
        if (alt && Raylib.IsKeyPressed(RlKey.Enter)) _enterSwallowed = true;
        if (!Raylib.IsKeyDown(RlKey.Enter) && !Raylib.IsKeyDown(RlKey.KpEnter)) _enterSwallowed = false;
        foreach (var (from, to) in KeyMap)
        {
            if (!Raylib.IsKeyDown(from)) continue;
            if (to == Key.Enter && _enterSwallowed) continue;
            raw.Keys.Add(to);
        }

        bool mouse = Raylib.IsMouseButtonDown(MouseButton.Left);
        raw.MouseButtons[0] = mouse;
        raw.MouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        raw.MouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        if (mouse) raw.Contacts.Add((0, raw.Pointer));

        // Further touchscreen contacts; the first one is the mouse emulation, already reported.
        int touches = Raylib.GetTouchPointCount();
        for (int i = 1; i < touches; i++)
            raw.Contacts.Add((Raylib.GetTouchPointId(i) + 1, Viewport.ToScreen(Raylib.GetTouchPosition(i))));

        // Keyboard and gamepad direction.
        float h = 0f, v = 0f;
        if (Raylib.IsKeyDown(RlKey.Right) || Raylib.IsKeyDown(RlKey.D)) h += 1f;
        if (Raylib.IsKeyDown(RlKey.Left) || Raylib.IsKeyDown(RlKey.A)) h -= 1f;
        if (Raylib.IsKeyDown(RlKey.Up) || Raylib.IsKeyDown(RlKey.W)) v += 1f;
        if (Raylib.IsKeyDown(RlKey.Down) || Raylib.IsKeyDown(RlKey.S)) v -= 1f;
        bool lift = Raylib.IsKeyDown(RlKey.Space);
        if (Raylib.IsGamepadAvailable(0))
        {
            float gx = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            float gy = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            if (MathF.Abs(gx) > 0.15f) h += gx;
            if (MathF.Abs(gy) > 0.15f) v += gy;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown))
            {
                lift = true;
                raw.Keys.Add(Key.GamepadA);
            }
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight))
            {
                raw.Keys.Add(Key.GamepadB);
                raw.Keys.Add(Key.Escape);
            }
        }
        var dir = new Vector2(h, v);
        if (dir.LengthSquared() > 1f) dir = Vector2.Normalize(dir);
        raw.Axes["Horizontal"] = dir.X;
        raw.Axes["Vertical"] = dir.Y;

        _finger.Apply(dir, lift, mouse, new Vector2(Viewport.PixelWidth, Viewport.PixelHeight), raw);
    }

    private static (RlKey, Key)[] BuildKeyMap()
    {
        var list = new List<(RlKey, Key)>();
        for (int i = 0; i < 26; i++) list.Add((RlKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((RlKey.Zero + i, Key.Alpha0 + i));
        for (int i = 0; i < 12; i++) list.Add((RlKey.F1 + i, Key.F1 + i));
        list.Add((RlKey.Space, Key.Space));
        list.Add((RlKey.Enter, Key.Enter));
        list.Add((RlKey.KpEnter, Key.Enter));
        list.Add((RlKey.Escape, Key.Escape));
        list.Add((RlKey.Backspace, Key.Backspace));
        list.Add((RlKey.Tab, Key.Tab));
        list.Add((RlKey.Up, Key.Up));
        list.Add((RlKey.Down, Key.Down));
        list.Add((RlKey.Left, Key.Left));
        list.Add((RlKey.Right, Key.Right));
        list.Add((RlKey.LeftShift, Key.LeftShift));
        list.Add((RlKey.RightShift, Key.RightShift));
        list.Add((RlKey.LeftControl, Key.LeftControl));
        list.Add((RlKey.RightControl, Key.RightControl));
        list.Add((RlKey.LeftAlt, Key.LeftAlt));
        list.Add((RlKey.RightAlt, Key.RightAlt));
        return list.ToArray();
    }
}
