using System.Globalization;
using System.Text.Json;

namespace Wisp.Engine.Input;

/// <summary>
/// Plays back a recording made by <see cref="InputRecorder"/>. The first poll lines up with the first
/// recorded frame; later polls take the frame the same distance on, and frames past the end report
/// no input. A broken recording fails to load with the file, the line and what was wrong.
/// </summary>
public sealed class InputReplay : IInputSource
{
    private readonly Frame[] _frames;
    private int _offset = int.MinValue;
    private int _cursor;

    private InputReplay(Frame[] frames, Vector2 screenSize, string? warning)
    {
        _frames = frames;
        ScreenSize = screenSize;
        Warning = warning;
    }

    /// <summary>Screen size of the recorded session; hit testing depends on it, so hosts apply it.</summary>
    public Vector2 ScreenSize { get; }

    /// <summary>Number of recorded frames.</summary>
    public int FrameCount => _frames.Length;

    /// <summary>Set when an unfinished last line (a recording cut off mid-write) was left out.</summary>
    public string? Warning { get; }

    /// <summary>True once every recorded frame has been played.</summary>
    public bool Finished => _offset != int.MinValue && _cursor >= _frames.Length;

    /// <summary>Reads a recording file.</summary>
    public static InputReplay Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: cannot read the input recording: {e.Message}", e);
        }
        return Parse(text, path);
    }

    /// <summary>Reads a recording from text; <paramref name="source"/> names it in error messages.</summary>
    public static InputReplay Parse(string text, string source = "recording")
    {
        var lines = text.Split('\n');
        bool endsWithNewline = text.EndsWith('\n');
        int lineCount = endsWithNewline ? lines.Length - 1 : lines.Length;
        if (lineCount == 0 || lines[0].Trim().Length == 0)
            throw new InvalidDataException($"{source}:1: expected the header line of an input recording, found an empty file");

        var screen = ParseHeader(lines[0], source);
        var frames = new List<Frame>(lineCount);
        string? warning = null;
        int lastFrame = int.MinValue;
        for (int i = 1; i < lineCount; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0) continue;
            Frame frame;
            try
            {
                frame = ParseFrame(line);
            }
            catch (Exception e) when (IsRecordError(e))
            {
                if (i == lineCount - 1 && !endsWithNewline)
                {
                    // The recorder flushes whole lines; a partial last one means the run was killed mid-write.
                    warning = $"{source}:{i + 1}: left out an unfinished last line";
                    break;
                }
                throw new InvalidDataException($"{source}:{i + 1}: expected a frame record, found {Describe(line)} ({e.Message})", e);
            }
            if (frame.Number <= lastFrame)
                throw new InvalidDataException($"{source}:{i + 1}: expected a frame after {lastFrame}, found frame {frame.Number}");
            lastFrame = frame.Number;
            frames.Add(frame);
        }
        return new InputReplay(frames.ToArray(), screen, warning);
    }

    public void Poll(int frame, RawInput raw)
    {
        if (_frames.Length == 0) return;
        if (_offset == int.MinValue) _offset = _frames[0].Number - frame;
        int wanted = frame + _offset;
        while (_cursor < _frames.Length && _frames[_cursor].Number < wanted) _cursor++;
        if (_cursor >= _frames.Length || _frames[_cursor].Number != wanted) return;
        var f = _frames[_cursor++];
        for (int i = 0; i < f.Contacts.Length; i++) raw.Contacts.Add(f.Contacts[i]);
        for (int i = 0; i < f.Keys.Length; i++) raw.Keys.Add(f.Keys[i]);
        raw.Pointer = f.Pointer;
        for (int b = 0; b < 3; b++) raw.MouseButtons[b] = f.Mouse[b];
        for (int i = 0; i < f.Axes.Length; i++) raw.Axes[f.Axes[i].Name] = f.Axes[i].Value;
        raw.Text = f.Text;
    }

    private static Vector2 ParseHeader(string line, string source)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var fmt) || fmt.GetString() != InputRecorder.FormatName)
                throw new InvalidDataException($"{source}:1: expected an input recording header with format \"{InputRecorder.FormatName}\", found {Describe(line)}");
            int version = root.GetProperty("version").GetInt32();
            if (version != InputRecorder.FormatVersion)
                throw new InvalidDataException($"{source}:1: expected format version {InputRecorder.FormatVersion}, found version {version}");
            var screen = Pair(root.GetProperty("screen"), "the screen size");
            // Hit testing and the joystick divide by the screen's size.
            if (!(screen.X >= 1f && screen.Y >= 1f))
                throw new FormatException($"the screen size is [width, height] in pixels, each 1 or more, found [{screen.X}, {screen.Y}]");
            return screen;
        }
        catch (Exception e) when (IsRecordError(e))
        {
            throw new InvalidDataException($"{source}:1: expected an input recording header, found {Describe(line)} ({e.Message})", e);
        }
    }

    private static Frame ParseFrame(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("a frame record is a JSON object");
        var frame = new Frame { Number = root.GetProperty("f").GetInt32() };
        if (root.TryGetProperty("c", out var c))
        {
            frame.Contacts = new (int, Vector2)[c.GetArrayLength()];
            int n = 0;
            foreach (var e in c.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3) throw new FormatException("a contact is [id, x, y]");
                int id = e[0].GetInt32();
                if (id < 0) throw new FormatException($"a contact's id is 0 or more, found {id}");
                frame.Contacts[n++] = (id, new Vector2(Finite(e[1], "a contact's x"), Finite(e[2], "a contact's y")));
            }
        }
        if (root.TryGetProperty("k", out var k))
        {
            frame.Keys = new Key[k.GetArrayLength()];
            int n = 0;
            foreach (var e in k.EnumerateArray())
            {
                var name = e.GetString() ?? "";
                // TryParse alone would take numbers and "A, B" lists of names as keys.
                if (!Enum.TryParse<Key>(name, false, out var key) || !Enum.IsDefined(key) || name.Contains(',') || int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                    throw new FormatException($"unknown key \"{name}\"");
                frame.Keys[n++] = key;
            }
        }
        if (root.TryGetProperty("p", out var p)) frame.Pointer = Pair(p, "the pointer");
        if (root.TryGetProperty("m", out var m))
        {
            if (m.ValueKind != JsonValueKind.Array || m.GetArrayLength() != 3) throw new FormatException("mouse buttons are [left, right, middle]");
            for (int b = 0; b < 3; b++) frame.Mouse[b] = m[b].GetBoolean();
        }
        if (root.TryGetProperty("a", out var a))
        {
            var axes = new List<(string, float)>();
            foreach (var prop in a.EnumerateObject()) axes.Add((prop.Name, Finite(prop.Value, $"the axis \"{prop.Name}\"")));
            frame.Axes = axes.ToArray();
        }
        if (root.TryGetProperty("t", out var t)) frame.Text = t.GetString() ?? "";
        return frame;
    }

    /// <summary>What a broken record throws while it is read, as opposed to a fault of the reader.</summary>
    private static bool IsRecordError(Exception e) =>
        e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or IndexOutOfRangeException or ArgumentException;

    /// <summary>An [x, y] pair of finite numbers.</summary>
    private static Vector2 Pair(JsonElement e, string what)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2) throw new FormatException($"{what} is [x, y]");
        return new Vector2(Finite(e[0], what), Finite(e[1], what));
    }

    /// <summary>A number that fits a float; JSON allows 1e39, which a float reads as infinity.</summary>
    private static float Finite(JsonElement e, string what)
    {
        float v = e.GetSingle();
        if (!float.IsFinite(v)) throw new FormatException($"{what} is a finite number, found {e.GetRawText()}");
        return v;
    }

    private static string Describe(string line) => line.Length <= 60 ? $"'{line}'" : $"'{line[..60]}...'";

    private sealed class Frame
    {
        public int Number;
        public (int Id, Vector2 Position)[] Contacts = Array.Empty<(int, Vector2)>();
        public Key[] Keys = Array.Empty<Key>();
        public Vector2 Pointer;
        public readonly bool[] Mouse = new bool[3];
        public (string Name, float Value)[] Axes = Array.Empty<(string, float)>();
        public string Text = "";
    }
}
