using Wisp.Engine.Core;
using Wisp.Engine.Input;
using Wisp.Engine.Scenes;
using Wisp.Engine.Services;
using Wisp.Engine.UI;

namespace Wisp.Engine.Hosting;

/// <summary>
/// Runs the game or a bare scene without a window: fixed frame time, scripted touches and keys,
/// stepping by frames, seconds or until a condition, and a fresh temporary data folder.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsDataFolder;

    public HeadlessHost(int seed = 1, string? contentRoot = null, string? dataFolder = null)
    {
        StaticState.ResetAll();
        _ownsDataFolder = dataFolder is null;
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("wisp-test-").FullName;
        Runtime = new Runtime(new RuntimeOptions { Seed = seed, ContentRoot = contentRoot, DataFolder = DataFolder });
        Script = new ScriptedInput();
        Runtime.Input.Source = Script;
        ScreenSize = new Vector2(1080, 1920);
        Runtime.AddService(new AdNetwork(new AdNetworkSettings(), Runtime.Notifications, Runtime.Prefs, Runtime.Log));
    }

    /// <summary>Outside-service notifications waiting for the end of the next frame.</summary>
    public QueuedDispatcher Notifications => Runtime.Notifications;

    /// <summary>The simulated advertising network of this run.</summary>
    public AdNetwork Ads => Runtime.GetService<AdNetwork>()!;

    public Runtime Runtime { get; }

    /// <summary>The scripted touches and keys; frames are absolute frame numbers.</summary>
    public ScriptedInput Script { get; }

    public string DataFolder { get; }

    /// <summary>Seconds per frame (1/60 unless set).</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    public Vector2 ScreenSize
    {
        get => Runtime.Input.ScreenSize;
        set => Runtime.Input.ScreenSize = value;
    }

    /// <summary>Number of the frame the next step will run.</summary>
    public int NextFrame => Runtime.Time.FrameCount + 1;

    /// <summary>Replaces the active scene with an empty one to build in code.</summary>
    public Scene NewScene(string name = "Test") => Runtime.Scenes.CreateEmptyScene(name);

    /// <summary>Runs frames.</summary>
    public void Step(int frames = 1)
    {
        Runtime.MakeCurrent();
        for (int i = 0; i < frames; i++) Frame();
        CheckLoggedExceptions();
    }

    private readonly List<string> _expectedExceptions = new();
    private int _exceptionsChecked;

    /// <summary>
    /// Says this run expects exceptions whose log line contains the text. Any other exception the
    /// runtime catches and logs (from a hook, a listener, a sequence, a tween) fails the run at the
    /// end of the step that logged it, or at the latest when the host is disposed.
    /// </summary>
    public void ExpectLoggedException(string containing) => _expectedExceptions.Add(containing);

    /// <summary>Throws when an exception that no <see cref="ExpectLoggedException"/> allows was logged since the last check.</summary>
    public void CheckLoggedExceptions()
    {
        var log = Runtime.Log;
        if (log.ExceptionCount == _exceptionsChecked) return;
        var all = log.Exceptions;
        int from = Math.Min(_exceptionsChecked, all.Count);
        _exceptionsChecked = log.ExceptionCount;
        List<string>? unexpected = null;
        for (int i = from; i < all.Count; i++)
        {
            var message = all[i].Message;
            if (!IsExpected(message)) (unexpected ??= new()).Add($"frame {all[i].Frame}: {message}");
        }
        if (unexpected is not null)
            throw new LoggedExceptionsException(unexpected);
    }

    private bool IsExpected(string message)
    {
        foreach (var text in _expectedExceptions)
            if (message.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    private void Frame() => Runtime.Tick(FrameTime);

    /// <summary>Runs frames until at least the given seconds of frame time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameTime - 1e-6);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until the condition holds (checked after each frame); false if the bound ran out.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        Runtime.MakeCurrent();
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                CheckLoggedExceptions();
                return true;
            }
            Frame();
            CheckLoggedExceptions();
        }
        return condition();
    }

    /// <summary>Runs frames until the condition holds, at most <paramref name="seconds"/> of frame time; throws naming <paramref name="what"/> if it never does.</summary>
    public void StepUntil(Func<bool> condition, float seconds, string what)
    {
        if (!StepUntil(condition, Math.Max(1, (int)Math.Ceiling(seconds / FrameTime - 1e-6))))
            throw new HeadlessTestException($"{what} did not happen within {seconds} s (frame {Runtime.Time.FrameCount})");
    }

    /// <summary>Taps a screen point as a finger would: down on the next frame, up on the one after; runs both frames.</summary>
    public void Tap(Vector2 point, int id = 0)
    {
        Script.Tap(NextFrame, point, id);
        Step(2);
    }

    /// <summary>Taps the middle of the button at a node path; it must be the interactable widget a finger there would reach.</summary>
    public void Tap(string buttonPath)
    {
        var button = Get<Button>(buttonPath);
        var at = button.Node.GetComponent<RectTransform>()!.ScreenRect.Center;
        if (!button.IsInteractable()) throw new HeadlessTestException($"'{buttonPath}' is not interactable");
        if (!ReferenceEquals(button, Runtime.Service<UISystem>().HitSelectable(at)))
            throw new HeadlessTestException($"a tap on '{buttonPath}' at {at} does not reach it");
        Tap(at);
    }

    /// <summary>A node by its path from a top node ("Canvas/PlayButton"), in the active scene or else another loaded one; throws when there is none.</summary>
    public Node Node(string path)
    {
        var parts = path.Split('/');
        var active = Runtime.Scenes.ActiveScene;
        var node = Root(active, parts[0]);
        foreach (var scene in Runtime.Scenes.Loaded)
            if (node is null && scene != active) node = Root(scene, parts[0]);
        for (int i = 1; node is not null && i < parts.Length; i++)
        {
            Node? next = null;
            foreach (var child in node.Children)
                if (child.Name == parts[i]) next = child;
            node = next;
        }
        return node ?? throw new HeadlessTestException($"no node '{path}' in scene {Runtime.Scenes.ActiveScene.Index}");
    }

    private static Node? Root(Scene scene, string name)
    {
        Node? found = null;
        foreach (var root in scene.Roots)
            if (root.Name == name) found = root;
        return found;
    }

    /// <summary>The component of a type on the node at a path; throws when either is missing.</summary>
    public T Get<T>(string path) where T : Component =>
        Node(path).GetComponent<T>() ?? throw new HeadlessTestException($"'{path}' has no {typeof(T).Name}");

    /// <summary>The analytics lines written so far in this run's data folder, oldest first.</summary>
    public List<AnalyticsLine> AnalyticsLines()
    {
        var path = Path.Combine(DataFolder, Analytics.EventsFileName);
        var list = new List<AnalyticsLine>();
        if (!File.Exists(path)) return list;
        foreach (var line in File.ReadAllLines(path))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(line);
            var r = doc.RootElement;
            list.Add(new AnalyticsLine(
                r.GetProperty("type").GetString()!,
                r.TryGetProperty("status", out var st) ? st.GetString()! : "",
                r.TryGetProperty("name", out var n) ? n.GetString()! : ""));
        }
        return list;
    }

    /// <summary>Finger goes down at a point on the next frame.</summary>
    public void TouchDown(Vector2 point, int id = 0) => Script.Down(NextFrame, point, id);

    public void TouchMove(Vector2 point, int id = 0) => Script.Move(NextFrame, point, id);

    public void TouchUp(int id = 0) => Script.Up(NextFrame, id);

    /// <summary>The first component of the type in the loaded scenes.</summary>
    public T? Find<T>() where T : class => Runtime.Scenes.FindFirst<T>();

    public Node? FindNode(string name) => Runtime.Scenes.FindNode(name);

    /// <summary>Ends the run; fails it if an exception nobody expected was logged since the last step.</summary>
    public void Dispose()
    {
        try
        {
            if (!_disposed) CheckLoggedExceptions();
        }
        finally
        {
            if (!_disposed) Release();
            _disposed = true;
        }
    }

    private bool _disposed;

    private void Release()
    {
        Runtime.Dispose();
        StaticState.ResetAll();
        if (_ownsDataFolder)
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temporary folder is harmless.
            }
        }
    }
}
