using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Services;
using Wisp.Engine.Storage;
using Wisp.Engine.UI;
using Wisp.Game.Core;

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

    /// <param name="language">The language to start in; null keeps the one stored in the data folder.</param>
    public FlowRig(int storedIndex = 0, Language? language = Language.English, Action<AdNetworkSettings>? ads = null, string? contentRoot = null, string? dataFolder = null)
    {
        Host = new HeadlessHost(contentRoot: contentRoot ?? ContentStore.FindDefaultRoot(), dataFolder: dataFolder);
        File.WriteAllText(Path.Combine(Host.DataFolder, AdsManager.AppKeyFileName), TestKey);
        Prefs.SetInt(GameManager.LevelIndexKey, storedIndex);
        if (language is { } chosen) Localization.Current.SetLanguage(chosen);
        ads?.Invoke(Host.Ads.Settings);
        GameBoot.RegisterScenes(Host.Runtime, (index, e) => SceneErrors.Add($"scene {index}: {e.Message}"));
    }

    public HeadlessHost Host { get; }

    /// <summary>From start-up through the loading screen and the menu's play button into the gameplay scene.</summary>
    public void ToGameplay()
    {
        Open(0);
        UntilScene(1, 7f);
        Host.StepSeconds(0.2f); // the menu clears from black
        Tap("Canvas/PlayButton");
        UntilScene(2, 1f);
    }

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
    public void Until(Func<bool> condition, float seconds, string what) => Host.StepUntil(condition, seconds, what);

    /// <summary>A node of the active scene by its path from a top node ("Canvas/PlayButton").</summary>
    public Node Node(string path) => Host.Node(path);

    public T Get<T>(string path) where T : Component => Host.Get<T>(path);

    /// <summary>The middle of an interface element on screen.</summary>
    public static Vector2 CenterOf(Component widget) => widget.Node.GetComponent<RectTransform>()!.ScreenRect.Center;

    /// <summary>Taps the middle of a button; it must be the interactable widget a finger there would hit.</summary>
    public void Tap(string buttonPath) => Host.Tap(buttonPath);

    /// <summary>Closes level 1's opening comic the way a player does: a tap once its seven seconds are up.</summary>
    public void CloseComic()
    {
        var comic = Host.Find<ComicManager>() ?? throw new Xunit.Sdk.XunitException("no comic in this level");
        Until(() => comic.currentTime > comic.minTime, comic.minTime + 1f, "the comic's seven seconds");
        Host.Script.Tap(Host.NextFrame, new Vector2(540, 960));
        Host.Step(3);
        Assert.False(comic.comic!.ActiveSelf, "the comic did not close");
    }

    /// <summary>The analytics lines written so far, as "type status name".</summary>
    public List<string> Analytics() => Host.AnalyticsLines().ConvertAll(l => l.ToString());

    public void Dispose() => Host.Dispose();
}
