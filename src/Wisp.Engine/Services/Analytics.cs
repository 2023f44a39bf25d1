using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Wisp.Engine;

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
            lock (_gate)
            {
                Directory.CreateDirectory(_dataFolder);
                using var fs = new FileStream(EventsPath, FileMode.Append, FileAccess.Write, FileShare.Read);
                fs.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
                fs.Flush(flushToDisk: true);
            }
        }
        catch (IOException e)
        {
            // Losing an analytics line must never stop the game.
            _log.Warning($"Analytics event not written to '{EventsPath}': {e.Message}");
        }
    }

    private void ReadRemoteConfig()
    {
        var path = Path.Combine(_dataFolder, RemoteConfigFileName);
        if (!File.Exists(path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path, Encoding.UTF8), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (root is not JsonObject obj) throw new JsonException("the top level is not an object of names to values");
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (k, v) in obj)
            {
                values[k] = v switch
                {
                    JsonValue jv when jv.GetValueKind() == JsonValueKind.String => jv.GetValue<string>(),
                    null => "",
                    _ => v.ToJsonString(),
                };
            }
            foreach (var (k, v) in values) _remote[k] = v;
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            _log.Warning($"Remote configuration '{path}' is unreadable ({e.Message}); the defaults stay.");
        }
    }

    /// <summary>The run's instance.</summary>
    public static Analytics Current => Runtime.Current.Service<Analytics>();
}
