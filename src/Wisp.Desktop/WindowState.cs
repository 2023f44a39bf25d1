using System.Text.Json;
using System.Text.Json.Nodes;
using Wisp.Engine;

namespace Wisp.Desktop;

/// <summary>
/// The window's remembered size, position and fullscreen flag, kept in window.json in the data
/// folder. An unreadable file gives the defaults (and is kept beside as .corrupt).
/// </summary>
public sealed record WindowState(int Width, int Height, int? X, int? Y, bool Fullscreen)
{
    public const string FileName = "window.json";
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public static WindowState Default { get; } = new(DefaultWidth, DefaultHeight, null, null, false);

    /// <summary>Reads the state; a missing file gives the defaults, a broken one too, with a warning.</summary>
    public static WindowState Load(string path, Log? log = null)
    {
        if (!File.Exists(path)) return Default;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new FormatException("the top level is not an object");
            int w = root["width"]?.GetValue<int>() ?? throw new FormatException("width is missing");
            int h = root["height"]?.GetValue<int>() ?? throw new FormatException("height is missing");
            if (w < 100 || h < 100 || w > 16384 || h > 16384) throw new FormatException($"size {w}x{h} is out of range");
            int? x = root["x"]?.GetValue<int>();
            int? y = root["y"]?.GetValue<int>();
            bool full = root["fullscreen"]?.GetValue<bool>() ?? false;
            return new WindowState(w, h, x, y, full);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException)
        {
            try
            {
                File.Copy(path, path + ".corrupt", overwrite: true);
            }
            catch (IOException)
            {
                // Keeping the copy is best effort.
            }
            log?.Warning($"Window state '{path}' is unreadable ({e.Message}); using the default window.");
            return Default;
        }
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
