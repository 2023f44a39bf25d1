using System.Globalization;
using System.Text.Json;

namespace Wisp.Engine;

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
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or IndexOutOfRangeException)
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
            var s = root.GetProperty("screen");
            return new Vector2(s[0].GetSingle(), s[1].GetSingle());
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or IndexOutOfRangeException)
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
                if (e.GetArrayLength() != 3) throw new FormatException("a contact is [id, x, y]");
                frame.Contacts[n++] = (e[0].GetInt32(), new Vector2(e[1].GetSingle(), e[2].GetSingle()));
            }
        }
        if (root.TryGetProperty("k", out var k))
        {
            frame.Keys = new Key[k.GetArrayLength()];
            int n = 0;
            foreach (var e in k.EnumerateArray())
            {
                var name = e.GetString() ?? "";
                if (!Enum.TryParse<Key>(name, false, out var key) || int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                    throw new FormatException($"unknown key \"{name}\"");
                frame.Keys[n++] = key;
            }
        }
        if (root.TryGetProperty("p", out var p)) frame.Pointer = new Vector2(p[0].GetSingle(), p[1].GetSingle());
        if (root.TryGetProperty("m", out var m))
        {
            if (m.GetArrayLength() != 3) throw new FormatException("mouse buttons are [left, right, middle]");
            for (int b = 0; b < 3; b++) frame.Mouse[b] = m[b].GetBoolean();
        }
        if (root.TryGetProperty("a", out var a))
        {
            var axes = new List<(string, float)>();
            foreach (var prop in a.EnumerateObject()) axes.Add((prop.Name, prop.Value.GetSingle()));
            frame.Axes = axes.ToArray();
        }
        if (root.TryGetProperty("t", out var t)) frame.Text = t.GetString() ?? "";
        return frame;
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
