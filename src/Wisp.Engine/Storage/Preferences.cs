using System.Text.Json;
using System.Text.Json.Nodes;
using Wisp.Engine.Services;

namespace Wisp.Engine.Storage;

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
            if (_ints.TryGetValue(key, out var old) && old == value) return;
            _ints[key] = value;
            Save();
        }
    }

    /// <summary>Stores a float; a value that the file cannot hold (infinity, NaN) is refused with a warning.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            _log?.Warning($"Preferences: '{key}' = {value} is not stored (only finite numbers are).");
            return;
        }
        lock (_gate)
        {
            if (_floats.TryGetValue(key, out var old) && old.Equals(value)) return;
            _floats[key] = value;
            Save();
        }
    }

    public void SetString(string key, string value)
    {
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
        var problems = new List<string>();
        try
        {
            using var doc = SettingsJson.ParseObject(File.ReadAllBytes(FilePath), problems);
            if (doc is not null) ReadSections(doc.RootElement, problems);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"it cannot be read ({e.Message})");
        }
        if (problems.Count == 0) return;
        var corrupt = SettingsJson.KeepCorruptCopy(FilePath);
        _log?.Warning($"Preferences file '{FilePath}' is damaged ({SettingsJson.Summary(problems)}); {Count} readable value(s) are kept, the rest start from defaults, the bad file is kept as '{corrupt}'.");
    }

    private int Count => _ints.Count + _floats.Count + _strings.Count;

    // Each value is read on its own, so one bad value never costs the player the others.
    private void ReadSections(JsonElement root, List<string> problems)
    {
        foreach (var (section, body) in SettingsJson.Members(root, "", problems))
        {
            if (section is not ("ints" or "floats" or "strings")) continue;
            if (body.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"'{section}' is not an object");
                continue;
            }
            foreach (var (key, v) in SettingsJson.Members(body, section + ".", problems))
            {
                var name = section + "." + key;
                switch (section)
                {
                    case "ints":
                        if (SettingsJson.TryInt(v, name, problems, out int i)) _ints[key] = i;
                        break;
                    case "floats":
                        if (SettingsJson.TryFloat(v, name, problems, out float f)) _floats[key] = f;
                        break;
                    default:
                        if (SettingsJson.TryString(v, name, problems, out string text)) _strings[key] = text;
                        break;
                }
            }
        }
    }

    /// <summary>True while a change is only in memory because the last write failed.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (_gate) return _unsaved;
        }
    }

    /// <summary>Writes the file again if a change is waiting after a failed write; true when nothing is left unsaved.</summary>
    public bool RetrySave()
    {
        lock (_gate)
        {
            if (_unsaved) Save();
            return !_unsaved;
        }
    }

    private bool _unsaved;

    // A failed write keeps everything in memory and says so once; every later change and the
    // runtime's periodic retry write the whole store again, so it is saved at the next chance.
    private void Save()
    {
        _unsaved = true;
        var root = new JsonObject
        {
            ["version"] = 1,
            ["ints"] = ToObject(_ints),
            ["floats"] = ToObject(_floats),
            ["strings"] = ToObject(_strings),
        };
        try
        {
            AtomicFile.WriteAllText(FilePath, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failing)
            {
                _failing = true;
                _log?.Error($"{CannotSaveMessage} ({FilePath}: {e.Message}); it is kept in memory and saved at the next chance.");
            }
            return;
        }
        _unsaved = false;
        WriteCount++;
        if (_failing)
        {
            _failing = false;
            _log?.Info($"Progress is saved again to '{FilePath}'.");
        }
    }

    private bool _failing;

    /// <summary>The start of the one error line shown when progress cannot be written.</summary>
    public const string CannotSaveMessage = "Progress cannot be saved";

    private static JsonObject ToObject<T>(Dictionary<string, T> d)
    {
        var o = new JsonObject();
        var keys = new List<string>(d.Keys);
        keys.Sort(StringComparer.Ordinal);
        foreach (var k in keys) o[k] = JsonValue.Create(d[k]);
        return o;
    }

    /// <summary>A last attempt to write a change that a failed write left in memory.</summary>
    public void Dispose() => RetrySave();
}
