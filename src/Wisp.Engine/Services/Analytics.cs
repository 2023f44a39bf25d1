using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Wisp.Engine.Core;
using Wisp.Engine.Storage;

namespace Wisp.Engine.Services;

/// <summary>
/// The analytics service, kept locally: progression and design events are appended as JSON lines to
/// <c>analytics.jsonl</c> in the data folder, each written out at once. Remote configuration comes
/// from an optional <c>remote-config.json</c> there (an object of names to values) and is ready a
/// short while of unscaled time after initialisation, as a fetched one would be.
/// </summary>
public sealed class Analytics
{
    public const string EventsFileName = "analytics.jsonl";
    public const string RemoteConfigFileName = "remote-config.json";

    private readonly string _dataFolder;
    private readonly GameTime _clock;
    private readonly Log _log;
    private readonly Dictionary<string, string> _remote = new(StringComparer.Ordinal);
    private double _initTime;
    private readonly object _gate = new();

    public Analytics(string dataFolder, GameTime clock, Log log)
    {
        _dataFolder = dataFolder;
        _clock = clock;
        _log = log;
    }

    /// <summary>The service of the current run.</summary>
    public Analytics() : this(Runtime.Current.DataFolder, Runtime.Current.Time, Runtime.Current.Log) { }

    /// <summary>Seconds of unscaled time from initialisation until remote configuration is ready.</summary>
    public float RemoteConfigDelay { get; set; } = 0.5f;

    public bool IsInitialized { get; private set; }

    public string EventsPath => Path.Combine(_dataFolder, EventsFileName);

    /// <summary>Starts the service and reads the remote configuration file, if there is one.</summary>
    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        _initTime = _clock.UnscaledTime;
        ReadRemoteConfig();
    }

    public bool IsRemoteConfigReady => IsInitialized && _clock.UnscaledTime - _initTime >= RemoteConfigDelay - 1e-4;

    /// <summary>A remote value as text; the default until the configuration is ready or when the name is absent.</summary>
    public string GetRemoteValue(string key, string defaultValue)
    {
        if (!IsRemoteConfigReady) return defaultValue;
        return _remote.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void ProgressionEvent(ProgressionStatus status, string name) =>
        Append(w =>
        {
            w.WriteString("type", "progression");
            w.WriteString("status", status switch { ProgressionStatus.Start => "start", ProgressionStatus.Complete => "complete", _ => "fail" });
            w.WriteString("name", name);
        });

    public void DesignEvent(string name) => Append(w =>
    {
        w.WriteString("type", "design");
        w.WriteString("name", name);
    });

    public void DesignEvent(string name, float value) => Append(w =>
    {
        w.WriteString("type", "design");
        w.WriteString("name", name);
        w.WriteNumber("value", value);
    });

    private void Append(Action<Utf8JsonWriter> body)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            body(w);
            w.WriteNumber("frame", _clock.FrameCount);
            w.WriteNumber("time", Math.Round(_clock.UnscaledTime, 3));
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        try
        {
            lock (_gate) AppendLine(buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Losing an analytics line must never stop the game.
            _log.Warning($"Analytics event not written to '{EventsPath}': {e.Message}");
        }
    }

    /// <summary>Size past which the events file is rotated: it becomes <see cref="OlderEventsFileName"/> (one older file is kept).</summary>
    public long MaxEventsFileBytes { get; set; } = 10 * 1024 * 1024;

    /// <summary>The one older events file kept by rotation.</summary>
    public const string OlderEventsFileName = EventsFileName + ".1";

    private void AppendLine(ReadOnlySpan<byte> line)
    {
        Directory.CreateDirectory(_dataFolder);
        var path = EventsPath;
        var info = new FileInfo(path);
        if (info.Exists && info.Length > 0 && info.Length + line.Length > MaxEventsFileBytes)
            File.Move(path, Path.Combine(_dataFolder, OlderEventsFileName), overwrite: true);
        using var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
        // A line torn by a crash stays as it is (whoever reads the file skips it); the new line
        // starts on a line of its own instead of finishing the torn one.
        if (fs.Length > 0)
        {
            fs.Seek(-1, SeekOrigin.End);
            bool torn = fs.ReadByte() != '\n';
            fs.Seek(0, SeekOrigin.End);
            if (torn) fs.WriteByte((byte)'\n');
        }
        fs.Write(line);
        fs.Flush(flushToDisk: true);
    }

    // Each value is read on its own: a damaged file keeps what it can, says so in one line and is
    // kept beside as .corrupt; no remote value is needed for the game to go on.
    private void ReadRemoteConfig()
    {
        var path = Path.Combine(_dataFolder, RemoteConfigFileName);
        if (!File.Exists(path)) return;
        var problems = new List<string>();
        try
        {
            using var doc = SettingsJson.ParseObject(File.ReadAllBytes(path), problems);
            if (doc is not null)
            {
                foreach (var (k, v) in SettingsJson.Members(doc.RootElement, "", problems))
                {
                    if (v.ValueKind == JsonValueKind.String)
                    {
                        if (SettingsJson.TryString(v, k, problems, out var text)) _remote[k] = text;
                    }
                    else _remote[k] = v.ValueKind == JsonValueKind.Null ? "" : v.GetRawText();
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"it cannot be read ({e.Message})");
        }
        if (problems.Count == 0) return;
        var corrupt = SettingsJson.KeepCorruptCopy(path);
        _log.Warning($"Remote configuration '{path}' is damaged ({SettingsJson.Summary(problems)}); what cannot be read is ignored and the defaults stay, the bad file is kept as '{corrupt}'.");
    }

    /// <summary>The run's instance.</summary>
    public static Analytics Current => Runtime.Current.Service<Analytics>();
}
