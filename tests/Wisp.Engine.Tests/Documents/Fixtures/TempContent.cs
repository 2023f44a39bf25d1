/*
 * Sets up the surroundings of a test: the constructor writes the files, then starts a host on the
 * folder and opens a scene. Files go first so that the host finds them from the start. Dispose
 * must run, or the host and the folder remain.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Hosting;
using Wisp.Engine.Scenes;

namespace Wisp.Engine.Tests.Documents.Fixtures;

/// <summary>A throwaway content folder with the given files, and a headless host that reads it.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent(params (string Path, string Text)[] files)
    {
        Root = Directory.CreateTempSubdirectory("wisp-content-").FullName;
        // Written before the caller's files, so a caller can replace it by passing its own
        // scenes.json.
        File.WriteAllText(System.IO.Path.Combine(Root, "scenes.json"), "{ \"scenes\": [] }");
        foreach (var (path, text) in files) Write(path, text);
        Host = new HeadlessHost(contentRoot: Root);
        Scene = Host.NewScene();
    }

    public string Root { get; }

    public HeadlessHost Host { get; }

    public Scene Scene { get; }

    public List<string> Journal => DocJournal.Of(Host);

    public void Write(string path, string text)
    {
        var full = System.IO.Path.Combine(Root, path);
        // Paths such as Templates/Coin.json need their subfolder made first.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>Loads document text into the test scene.</summary>
    public IReadOnlyList<Node> Load(string json, string file = "test.json") => Document.LoadJsonInto(Scene, json, file);

    public void Dispose()
    {
        // The host goes before the folder it reads from. An IOException while deleting is
        // swallowed, so leftover files do not fail a test.
        Host.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
