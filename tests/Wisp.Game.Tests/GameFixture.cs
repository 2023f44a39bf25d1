using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Game.Core;

namespace Wisp.Game.Tests;

/// <summary>
/// A throw-away content folder with a few level documents, and helpers to build a gameplay scene
/// in code around a GameManager.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public GameFixture(int levels = 3)
    {
        ContentRoot = Directory.CreateTempSubdirectory("wisp-content-").FullName;
        Directory.CreateDirectory(Path.Combine(ContentRoot, "Levels"));
        File.WriteAllText(Path.Combine(ContentRoot, "scenes.json"), "{\"scenes\": []}");
        for (int i = 1; i <= levels; i++) WriteLevel(i, $"L{i}");
        Host = new HeadlessHost(contentRoot: ContentRoot);
    }

    public string ContentRoot { get; }
    public HeadlessHost Host { get; }

    public void WriteLevel(int number, string label) =>
        File.WriteAllText(Path.Combine(ContentRoot, "Levels", $"Level_{number:D3}.json"), $$"""
        {
          "nodes": [{
            "name": "Level_{{number:D3}}",
            "components": [{ "type": "LevelView", "label": "{{label}}", "charStarterPlaceholder": { "ref": "Level_{{number:D3}}/Start" } }],
            "children": [{ "name": "Start", "position": [1, 0, 2] }]
          }]
        }
        """);

    public void WriteFile(string relative, string text)
    {
        var path = Path.Combine(ContentRoot, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Registers scene 2 as a node with a GameManager of the given template count, and scene 1 as an empty menu.</summary>
    public void RegisterScenes(int totalLevels, Action<GameManager>? configure = null)
    {
        var scenes = Host.Runtime.Scenes;
        scenes.Register(1, "MainMenu", _ => new Node("Menu"));
        scenes.Register(2, "Gameplay", _ =>
        {
            var node = new Node("GameManager");
            node.SetActive(false);
            var gm = node.AddComponent<GameManager>();
            gm.TotalLevels = totalLevels;
            configure?.Invoke(gm);
            node.SetActive(true);
        });
    }

    /// <summary>The analytics lines written so far, as (type, status, name).</summary>
    public List<(string Type, string Status, string Name)> AnalyticsEvents() => Host.AnalyticsLines().ConvertAll(l => (l.Type, l.Status, l.Name));

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(ContentRoot, recursive: true);
    }
}
