using Wisp.Engine.Hosting;
using Wisp.Engine.Services;
using Wisp.Game.Economy;

namespace Wisp.Game.Tests.Economy;

/// <summary>
/// A headless run over a throw-away content folder holding a small game data template with four
/// skins ("classic", a head "hat", a body "cape" and the head "patriot"), in a data folder that
/// outlives <see cref="Restart"/> so a second run reads what the first one saved.
/// </summary>
internal sealed class SkinRig : IDisposable
{
    public const string Template = """
    {
      "nodes": [{
        "name": "Game Data Manager",
        "components": [{
          "type": "GameDataManager",
          "skinsList": [
            { "Icon": "classic-icon", "itemID": "classic", "name": "Classic", "isUnlocked": true, "bone": "Body" },
            { "Icon": "hat-icon", "modelTemplate": { "template": "Skins/Hat" }, "itemID": "hat", "name": "Hat", "probs": 10, "bone": "Head" },
            { "Icon": "cape-icon", "modelTemplate": { "template": "Skins/Cape" }, "itemID": "cape", "name": "Cape", "probs": 5, "bone": "Body" },
            { "Icon": "patriot-icon", "modelTemplate": { "template": "Skins/Hat" }, "itemID": "patriot", "name": "Patriot", "probs": 1, "bone": "Head" },
          ],
        }],
      }],
    }
    """;

    private readonly string contentRoot;

    public SkinRig(string region = "US")
    {
        contentRoot = Directory.CreateTempSubdirectory("wisp-skins-content-").FullName;
        DataFolder = Directory.CreateTempSubdirectory("wisp-skins-data-").FullName;
        File.WriteAllText(Path.Combine(contentRoot, "scenes.json"), "{\"scenes\": []}");
        Write("Game Data Manager.json", Template);
        Write("Skins/Hat.json", """{ "nodes": [{ "name": "HatModel" }] }""");
        Write("Skins/Cape.json", """{ "nodes": [{ "name": "CapeModel" }] }""");
        Host = Start(region);
    }

    public HeadlessHost Host { get; private set; }
    public string DataFolder { get; }
    public string DataFile => Path.Combine(DataFolder, GameDataManager.DataFileName);
    public GameDataManager Manager => GameDataManager.get;
    public List<SkinItemData> Skins => Manager.skinsList;

    public SkinItemData Skin(string id) => Skins.Single(s => s.itemID == id);

    public void Write(string relative, string text)
    {
        var path = Path.Combine(contentRoot, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Ends the run and starts the application again on the same data folder.</summary>
    public void Restart(string region = "US")
    {
        Host.Dispose();
        Host = Start(region);
    }

    private HeadlessHost Start(string region)
    {
        var host = new HeadlessHost(contentRoot: contentRoot, dataFolder: DataFolder);
        host.Runtime.Service<Region>().Override(region);
        host.NewScene("Menu");
        GameDataManager.AutoInit();
        return host;
    }

    public bool Logged(string text, LogLevel atLeast = LogLevel.Debug) =>
        Host.Runtime.Log.Entries.Any(e => e.Level >= atLeast && e.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>Sets a field that menu or level data sets (private ones included).</summary>
    public static void Wire(object target, string field, object? value) => LevelRig.Wire(target, field, value);

    public static T Read<T>(object target, string field) => LevelRig.Read<T>(target, field);

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(contentRoot, recursive: true);
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
