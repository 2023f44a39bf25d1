using System.Buffers;
using System.Text.Json;

namespace Wisp.Engine.Input;

/// <summary>
/// Passes another source's input through and writes every frame of it, one JSON line per frame, so
/// that <see cref="InputReplay"/> can play the session back. The first line names the format, its
/// version and the screen size. Each line is flushed at once: a killed run keeps every finished frame.
/// </summary>
public sealed class InputRecorder : IInputSource, IDisposable
{
    /// <summary>Format name in the first line of a recording.</summary>
    public const string FormatName = "wisp-input";

    /// <summary>Format version this build writes and reads.</summary>
    public const int FormatVersion = 1;

    private static readonly string[] KeyNames = Enum.GetNames<Key>();

    private readonly IInputSource _inner;
    private readonly Stream _stream;
    private readonly bool _ownsStream;
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly Utf8JsonWriter _json;
    private bool _disposed;

    /// <summary>Records <paramref name="inner"/> into a new file at <paramref name="path"/> (replaced if it exists).</summary>
    public InputRecorder(IInputSource inner, string path, Vector2 screenSize)
        : this(inner, new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), screenSize, ownsStream: true)
    {
    }

    /// <summary>Records <paramref name="inner"/> into a stream.</summary>
    public InputRecorder(IInputSource inner, Stream stream, Vector2 screenSize, bool ownsStream = false)
    {
        _inner = inner ?? throw new ArgumentNullException(nameof(inner));
        _stream = stream ?? throw new ArgumentNullException(nameof(stream));
        _ownsStream = ownsStream;
        _json = new Utf8JsonWriter(_buffer);
        _json.WriteStartObject();
        _json.WriteString("format", FormatName);
        _json.WriteNumber("version", FormatVersion);
        _json.WriteStartArray("screen");
        _json.WriteNumberValue(screenSize.X);
        _json.WriteNumberValue(screenSize.Y);
        _json.WriteEndArray();
        _json.WriteEndObject();
        EndLine();
    }

    /// <summary>Frames written so far.</summary>
    public int FramesWritten { get; private set; }

    public void Poll(int frame, RawInput raw)
    {
        _inner.Poll(frame, raw);
        if (_disposed) return;
        var j = _json;
        j.WriteStartObject();
        j.WriteNumber("f", frame);
        if (raw.Contacts.Count > 0)
        {
            j.WriteStartArray("c");
            foreach (var (id, pos) in raw.Contacts)
            {
                j.WriteStartArray();
                j.WriteNumberValue(id);
                j.WriteNumberValue(pos.X);
                j.WriteNumberValue(pos.Y);
                j.WriteEndArray();
            }
            j.WriteEndArray();
        }
        if (raw.Keys.Count > 0)
        {
            j.WriteStartArray("k");
            foreach (var k in raw.Keys) j.WriteStringValue(KeyName(k));
            j.WriteEndArray();
        }
        j.WriteStartArray("p");
        j.WriteNumberValue(raw.Pointer.X);
        j.WriteNumberValue(raw.Pointer.Y);
        j.WriteEndArray();
        if (raw.MouseButtons[0] || raw.MouseButtons[1] || raw.MouseButtons[2])
        {
            j.WriteStartArray("m");
            for (int b = 0; b < 3; b++) j.WriteBooleanValue(raw.MouseButtons[b]);
            j.WriteEndArray();
        }
        if (raw.Axes.Count > 0)
        {
            j.WriteStartObject("a");
            foreach (var (name, v) in raw.Axes) j.WriteNumber(name, v);
            j.WriteEndObject();
        }
        if (raw.Text.Length > 0) j.WriteString("t", raw.Text);
        j.WriteEndObject();
        EndLine();
        FramesWritten++;
    }

    private static string KeyName(Key k) => (uint)k < (uint)KeyNames.Length ? KeyNames[(int)k] : k.ToString();

    private void EndLine()
    {
        _json.Flush();
        _stream.Write(_buffer.WrittenSpan);
        _stream.WriteByte((byte)'\n');
        _stream.Flush();
        _buffer.ResetWrittenCount();
        _json.Reset(_buffer);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _json.Dispose();
        if (_ownsStream) _stream.Dispose();
        else _stream.Flush();
    }
}
