/*
 * Holds settings in three in-memory dictionaries, one per value type, which the constructor fills
 * from a JSON file. Getters answer from memory; a setter or delete that changes something rewrites
 * the complete file before it returns. One lock covers both the dictionaries and the write, so
 * concurrent callers cannot interleave saves. A file that cannot be parsed is copied aside and the
 * store starts empty.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Wisp.Engine;

/// <summary>
/// The persistent key-value store: ints, floats and strings with defaults. Every change is written
/// through at once by atomic replace, so a kill at any moment leaves the last good file.
/// </summary>
public sealed class Preferences : IDisposable
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, string> _strings = new();
    private readonly Log? _log;
    private readonly object _gate = new();

    public Preferences(string path, Log? log = null)
    {
        FilePath = path;
        _log = log;
        Load();
    }

    public string FilePath { get; }

    /// <summary>How many times the file has been written (tests watch write-through).</summary>
    public int WriteCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        // Types do not convert into each other: after SetInt("a", 5), GetFloat("a") still gives
        // its default, and both types can hold the same key.
        lock (_gate) return _ints.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate) return _floats.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _strings.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        lock (_gate)
        {
            // An unchanged value costs no disk write. The TryGetValue result matters too: a first
            // SetInt of 0 must still be stored, or HasKey would stay false.
            if (_ints.TryGetValue(key, out var old) && old == value) return;
            _ints[key] = value;
            Save();
        }
    }

    public void SetFloat(string key, float value)
    {
        lock (_gate)
        {
            if (_floats.TryGetValue(key, out var old) && old.Equals(value)) return;
            _floats[key] = value;
            Save();
        }
    }

    public void SetString(string key, string value)
    {
        // A stored null would be written as JSON null, and the next Load would fail on it and drop
        // the whole store.
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            if (_strings.TryGetValue(key, out var old) && old == value) return;
            _strings[key] = value;
            Save();
        }
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            // The single | makes all three removals run; || would stop at the first hit and leave
            // the key under another type.
            bool removed = _ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key);
            if (removed) Save();
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
            Save();
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                       ?? throw new JsonException("the top level is not an object");
            // A missing section just leaves its dictionary empty, but a wrongly typed value, such
            // as 1.5 under "ints", throws into the catch below.
            if (root["ints"] is JsonObject ints)
                foreach (var (k, v) in ints) _ints[k] = v!.GetValue<int>();
            if (root["floats"] is JsonObject floats)
                foreach (var (k, v) in floats) _floats[k] = v!.GetValue<float>();
            if (root["strings"] is JsonObject strings)
                foreach (var (k, v) in strings) _strings[k] = v!.GetValue<string>();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NullReferenceException or IOException)
        {
            // Loading is all or nothing: a bad entry in "strings" also discards the ints and
            // floats already read.
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
            var corrupt = FilePath + ".corrupt";
            try
            {
                File.Copy(FilePath, corrupt, overwrite: true);
            }
            catch (IOException)
            {
                // Keeping the copy is best effort; starting from defaults is what matters.
            }
            _log?.Warning($"Preferences file '{FilePath}' is unreadable ({e.Message}); starting from defaults, the bad file is kept as '{corrupt}'.");
        }
    }

    /// <summary>
    /// Callers hold _gate. WriteCount rises only after the write returns, so a write that throws is
    /// not counted.
    /// </summary>
    private void Save()
    {
        var root = new JsonObject
        {
            ["version"] = 1,
            ["ints"] = ToObject(_ints),
            ["floats"] = ToObject(_floats),
            ["strings"] = ToObject(_strings),
        };
        AtomicFile.WriteAllText(FilePath, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        WriteCount++;
    }

    private static JsonObject ToObject<T>(Dictionary<string, T> d)
    {
        var o = new JsonObject();
        var keys = new List<string>(d.Keys);
        // Sorted keys make the file text depend on the contents alone, not on insertion order.
        keys.Sort(StringComparer.Ordinal);
        foreach (var k in keys) o[k] = JsonValue.Create(d[k]);
        return o;
    }

    public void Dispose() { }
}
