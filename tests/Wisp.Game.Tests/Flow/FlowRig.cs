namespace Wisp.Game.Tests.Flow;

/// <summary>
/// A headless run of the shipped game: the content folder's scenes by build index, a test
/// application key for the simulated ad network, a stored level index and a language. Buttons are
/// pressed by tapping the middle of their rectangle on screen, as a finger would.
/// </summary>
internal sealed class FlowRig : IDisposable
{
    /// <summary>48 hexadecimal characters, as the network wants; only the simulated network sees it.</summary>
    public const string TestKey = "00112233445566778899aabbccddeeff0011223344556677";

    public FlowRig(int storedIndex = 0, Language language = Language.English, Action<AdNetworkSettings>? ads = null, string? contentRoot = null)
    {
        Host = new HeadlessHost(contentRoot: contentRoot ?? ContentStore.FindDefaultRoot());
        File.WriteAllText(Path.Combine(Host.DataFolder, AdsManager.AppKeyFileName), TestKey);
        Prefs.SetInt(GameManager.LevelIndexKey, storedIndex);
        Localization.Current.SetLanguage(language);
        ads?.Invoke(Host.Ads.Settings);
        ContentScenes.RegisterAll(Host.Runtime, (index, e) => SceneErrors.Add($"scene {index}: {e.Message}"));
    }

    public HeadlessHost Host { get; }

    /// <summary>Scene documents that failed to load.</summary>
    public List<string> SceneErrors { get; } = new();

    public int ActiveScene => Host.Runtime.Scenes.ActiveScene.Index;

    /// <summary>Opens a scene at once, as the game does at start-up with the loading screen.</summary>
    public void Open(int scene)
    {
        Host.Runtime.Scenes.LoadSceneNow(scene);
        Host.Step();
        Assert.True(SceneErrors.Count == 0, string.Join("\n", SceneErrors));
    }

    /// <summary>Runs until the scene is active; fails after the given seconds.</summary>
    public void UntilScene(int scene, float seconds)
    {
        Assert.True(Host.StepUntil(() => ActiveScene == scene, (int)(seconds / Host.FrameTime) + 1),
            $"scene {scene} did not come within {seconds} s (scene {ActiveScene} is showing)");
        Assert.True(SceneErrors.Count == 0, string.Join("\n", SceneErrors));
    }

    /// <summary>Runs until the condition holds; fails after the given seconds.</summary>
    public void Until(Func<bool> condition, float seconds, string what) =>
        Assert.True(Host.StepUntil(condition, (int)(seconds / Host.FrameTime) + 1), $"{what} did not happen within {seconds} s");

    /// <summary>A node of the active scene by its path from a top node ("Canvas/PlayButton").</summary>
    public Node Node(string path)
    {
        var parts = path.Split('/');
        Node? node = null;
        foreach (var root in Host.Runtime.Scenes.ActiveScene.Roots)
            if (root.Name == parts[0]) node = root;
        for (int i = 1; node is not null && i < parts.Length; i++)
        {
            Node? next = null;
            foreach (var child in node.Children)
                if (child.Name == parts[i]) next = child;
            node = next;
        }
        return node ?? throw new Xunit.Sdk.XunitException($"no node '{path}' in scene {ActiveScene}");
    }

    public T Get<T>(string path) where T : Component =>
        Node(path).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"'{path}' has no {typeof(T).Name}");

    /// <summary>The middle of an interface element on screen.</summary>
    public static Vector2 CenterOf(Component widget)
    {
        var r = widget.Node.GetComponent<RectTransform>()!.ScreenRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>Taps the middle of a button; it must be the interactable widget a finger there would hit.</summary>
    public void Tap(string buttonPath)
    {
        var button = Get<Button>(buttonPath);
        var at = CenterOf(button);
        Assert.True(ReferenceEquals(button, UISystem.Instance.HitSelectable(at)), $"a tap on '{buttonPath}' at {at} does not reach it");
        Assert.True(button.IsInteractable(), $"'{buttonPath}' is not interactable");
        Host.Script.Tap(Host.NextFrame, at);
        Host.Step(2);
    }

    /// <summary>The analytics lines written so far, as "type status name".</summary>
    public List<string> Analytics()
    {
        var path = Path.Combine(Host.DataFolder, "analytics.jsonl");
        var list = new List<string>();
        if (!File.Exists(path)) return list;
        foreach (var line in File.ReadAllLines(path))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(line);
            var r = doc.RootElement;
            string status = r.TryGetProperty("status", out var s) ? s.GetString() + " " : "";
            list.Add($"{r.GetProperty("type").GetString()} {status}{r.GetProperty("name").GetString()}");
        }
        return list;
    }

    public void Dispose() => Host.Dispose();
}
