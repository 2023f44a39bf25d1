using System.Text.Json;
using System.Text.Json.Nodes;
using Wisp.Engine.Services;
using Wisp.Engine.Storage;

namespace Wisp.Desktop.Window;

/// <summary>
/// The window's remembered size, position and fullscreen flag, kept in window.json in the data
/// folder. What cannot be read comes from the defaults (and a damaged file is kept beside as .corrupt).
/// </summary>
public sealed record WindowState(int Width, int Height, int? X, int? Y, bool Fullscreen)
{
    public const string FileName = "window.json";
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public static WindowState Default { get; } = new(DefaultWidth, DefaultHeight, null, null, false);

    /// <summary>
    /// Reads the state; a missing file gives the defaults. A damaged file keeps every value it can
    /// (a size only when both sides are readable and in range) and is kept beside as .corrupt.
    /// </summary>
    public static WindowState Load(string path, Log? log = null)
    {
        if (!File.Exists(path)) return Default;
        var problems = new List<string>();
        var state = Default;
        try
        {
            using var doc = SettingsJson.ParseObject(File.ReadAllBytes(path), problems);
            if (doc is not null) state = Read(doc.RootElement, problems);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"it cannot be read ({e.Message})");
        }
        if (problems.Count == 0) return state;
        var corrupt = SettingsJson.KeepCorruptCopy(path);
        log?.Warning($"Window state '{path}' is unreadable in part ({SettingsJson.Summary(problems)}); the rest comes from the default window, the bad file is kept as '{corrupt}'.");
        return state;
    }

    private static WindowState Read(JsonElement root, List<string> problems)
    {
        int? w = null, h = null, x = null, y = null;
        bool full = false;
        foreach (var (name, v) in SettingsJson.Members(root, "", problems))
        {
            switch (name)
            {
                case "width": if (SettingsJson.TryInt(v, name, problems, out int wv)) w = wv; break;
                case "height": if (SettingsJson.TryInt(v, name, problems, out int hv)) h = hv; break;
                case "x": if (SettingsJson.TryInt(v, name, problems, out int xv)) x = xv; break;
                case "y": if (SettingsJson.TryInt(v, name, problems, out int yv)) y = yv; break;
                case "fullscreen": SettingsJson.TryBool(v, name, problems, out full); break;
            }
        }
        int width = DefaultWidth, height = DefaultHeight;
        if (w is null || h is null) problems.Add(w is null ? "width is missing" : "height is missing");
        else if (w < 100 || h < 100 || w > 16384 || h > 16384) problems.Add($"size {w}x{h} is out of range");
        else (width, height) = (w.Value, h.Value);
        return new WindowState(width, height, x, y, full);
    }

    /// <summary>Writes the state by atomic replace.</summary>
    public void Save(string path)
    {
        var root = new JsonObject { ["width"] = Width, ["height"] = Height, ["fullscreen"] = Fullscreen };
        if (X is int x) root["x"] = x;
        if (Y is int y) root["y"] = y;
        AtomicFile.WriteAllText(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }
}
