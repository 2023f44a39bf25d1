using System.Text.Json;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Storage;

namespace Wisp.Engine.Scenes;

/// <summary>
/// Registers the scenes listed in content/scenes.json (build index to scene document). A scene
/// whose document is broken loads empty: its message is logged and handed to the caller's handler.
/// </summary>
public static class ContentScenes
{
    /// <summary>Resource path of the scene list.</summary>
    public const string ListPath = "scenes";

    /// <summary>Reads the scene list: the document path of each build index. A broken list throws <see cref="DocumentException"/>.</summary>
    public static IReadOnlyList<string> ReadList(ContentStore content)
    {
        const string file = "scenes.json";
        if (!content.Exists(ListPath)) throw new DocumentException(file, "$", "a scene list at content/scenes.json", "no such file");
        using var doc = DocumentJson.Parse(file, content.ReadText(ListPath));
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("scenes", out var scenes))
            throw new DocumentException(file, "$", "an object with \"scenes\"", DocumentJson.Describe(root));
        if (scenes.ValueKind != JsonValueKind.Array) throw new DocumentException(file, "$.scenes", "an array of scene document paths", DocumentJson.Describe(scenes));
        var list = new List<string>();
        foreach (var s in scenes.EnumerateArray())
        {
            if (s.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(s.GetString()))
                throw new DocumentException(file, $"$.scenes[{list.Count}]", "a scene document path such as \"Scenes/MainMenu\"", DocumentJson.Describe(s));
            list.Add(TemplateCache.Normalize(s.GetString()!));
        }
        foreach (var p in root.EnumerateObject())
            if (p.Name != "scenes") throw new DocumentException(file, DocumentJson.Child("$", p.Name), "\"scenes\"", $"\"{p.Name}\"");
        return list;
    }

    /// <summary>
    /// Registers every listed scene with the runtime's scene manager; returns how many.
    /// <paramref name="onError"/> hears of a scene document that failed to load (after it was logged).
    /// </summary>
    public static int RegisterAll(Runtime runtime, Action<int, DocumentException>? onError = null)
    {
        var list = ReadList(runtime.Content);
        for (int i = 0; i < list.Count; i++)
        {
            int index = i;
            string path = list[i];
            runtime.Scenes.Register(index, SceneName(path), scene =>
            {
                try
                {
                    Document.LoadInto(scene, path);
                }
                catch (DocumentException e)
                {
                    runtime.Log.Error(e.Message);
                    onError?.Invoke(index, e);
                }
            });
        }
        return list.Count;
    }

    private static string SceneName(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash >= 0 ? path[(slash + 1)..] : path;
    }
}
