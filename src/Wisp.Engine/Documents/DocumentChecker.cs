using System.Text.Json;
using Wisp.Engine.Core;
using Wisp.Engine.Scenes;
using Wisp.Engine.Services;
using Wisp.Engine.Storage;

namespace Wisp.Engine.Documents;

/// <summary>
/// Loads every document under a content folder without running any game code (no Awake) and
/// reports every problem: bad JSON, broken documents, a broken layer table, scene list or
/// localisation table, scenes
/// that name no document, and whatever the added rules find in the loaded trees.
/// </summary>
public sealed class DocumentChecker
{
    /// <summary>A check over one loaded document; add a line to <c>problems</c> for each fault.</summary>
    public delegate void Rule(string resourcePath, IReadOnlyList<Node> roots, List<string> problems);

    private readonly string _root;

    public DocumentChecker(string contentRoot) => _root = System.IO.Path.GetFullPath(contentRoot);

    /// <summary>Extra checks run on every document that loads (a level's start and exit, ...).</summary>
    public List<Rule> Rules { get; } = new();

    /// <summary>Checks the content folder with the default checks only.</summary>
    public static IReadOnlyList<DocumentProblem> Check(string contentRoot) => new DocumentChecker(contentRoot).CheckAll();

    /// <summary>Every problem in the folder, in file order; empty when all is well.</summary>
    public IReadOnlyList<DocumentProblem> CheckAll()
    {
        var problems = new List<DocumentProblem>();
        var previous = Runtime.HasCurrent ? Runtime.Current : null;
        var runtime = new Runtime(new RuntimeOptions { ContentRoot = _root, DataFolder = System.IO.Path.GetTempPath() });
        try
        {
            var store = runtime.Content;
            var files = new List<string>();
            if (Directory.Exists(_root))
                foreach (var f in Directory.EnumerateFiles(_root, "*.json", SearchOption.AllDirectories))
                    files.Add(System.IO.Path.GetRelativePath(_root, f).Replace('\\', '/'));
            files.Sort(StringComparer.Ordinal);
            foreach (var file in files) CheckFile(runtime, store, file, problems);
        }
        finally
        {
            runtime.Dispose();
            previous?.MakeCurrent();
        }
        return problems;
    }

    private void CheckFile(Runtime runtime, ContentStore store, string file, List<DocumentProblem> problems)
    {
        var key = file[..^5];
        try
        {
            var json = store.ReadText(key);
            bool isDocument;
            using (var doc = DocumentJson.Parse(file, json))
                isDocument = doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("nodes", out _);
            if (key == ContentScenes.ListPath) CheckScenes(store, problems);
            else if (key == LayerTable.ResourcePath) LayerTable.Load(store);
            else if (key.StartsWith(LocalizationFolder, StringComparison.Ordinal)) Localization.ReadTable(file, json);
            else if (isDocument)
            {
                var roots = DocumentReader.Read(runtime, file, json, scene: null, awake: false);
                var found = new List<string>();
                foreach (var rule in Rules)
                {
                    try
                    {
                        rule(key, roots, found);
                    }
                    catch (Exception e)
                    {
                        found.Add($"a check failed with {e.GetType().Name}: {e.Message}");
                    }
                }
                foreach (var p in found) problems.Add(new DocumentProblem(file, $"{file}: {p}"));
                foreach (var r in roots) runtime.DestroyNow(r);
            }
        }
        catch (DocumentException e)
        {
            problems.Add(new DocumentProblem(file, e.Message));
        }
        catch (IOException e)
        {
            problems.Add(new DocumentProblem(file, $"{file}: cannot be read ({e.Message})"));
        }
    }

    private const string LocalizationFolder = "Localization/";

    private static void CheckScenes(ContentStore store, List<DocumentProblem> problems)
    {
        var list = ContentScenes.ReadList(store);
        for (int i = 0; i < list.Count; i++)
        {
            if (!store.Exists(list[i]))
                problems.Add(new DocumentProblem("scenes.json", $"scenes.json: $.scenes[{i}]: expected a scene document, found '{list[i]}', which has no file content/{list[i]}.json."));
        }
    }
}
