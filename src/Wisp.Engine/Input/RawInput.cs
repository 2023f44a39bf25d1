namespace Wisp.Engine.Input;

/// <summary>What an input source reports for one frame, before phases are derived.</summary>
public sealed class RawInput
{
    /// <summary>Contacts down this frame: id and pixel position (bottom-left origin).</summary>
    public readonly List<(int Id, Vector2 Position)> Contacts = new(4);

    /// <summary>Keys held this frame.</summary>
    public readonly HashSet<Key> Keys = new();

    /// <summary>Pointer position in pixels; mouse buttons 0 (left), 1 (right), 2 (middle).</summary>
    public Vector2 Pointer;
    public readonly bool[] MouseButtons = new bool[3];

    /// <summary>Analog axes such as "Horizontal" and "Vertical" from a gamepad or keyboard.</summary>
    public readonly Dictionary<string, float> Axes = new();

    /// <summary>Text typed this frame.</summary>
    public string Text = "";

    public void Clear()
    {
        Contacts.Clear();
        Keys.Clear();
        Array.Clear(MouseButtons);
        Axes.Clear();
        Text = "";
    }
}
