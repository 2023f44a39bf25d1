using Wisp.Engine.Core;
using Wisp.Engine.Scenes;

namespace Wisp.Engine.Documents;

/// <summary>Reading documents into scenes and writing node trees back to the same format.</summary>
public static class Document
{
    /// <summary>
    /// Reads the document at a resource path into a scene: nodes first, then Awake in document
    /// order. A broken document throws <see cref="DocumentException"/> and adds nothing.
    /// </summary>
    public static IReadOnlyList<Node> LoadInto(Scene scene, string resourcePath)
    {
        var rt = Runtime.Current;
        var key = TemplateCache.Normalize(resourcePath);
        var file = key + ".json";
        if (key.Length == 0 || !rt.Content.Exists(key)) throw new DocumentException(file, "$", $"a document at content/{file}", "no such file");
        return DocumentReader.Read(rt, file, rt.Content.ReadText(key), scene, awake: true);
    }

    /// <summary>Reads document text into a scene; <paramref name="file"/> names it in messages.</summary>
    public static IReadOnlyList<Node> LoadJsonInto(Scene scene, string json, string file = "inline.json") =>
        DocumentReader.Read(Runtime.Current, file, json, scene, awake: true);

    /// <summary>Writes node trees (each with its subtree) as one document.</summary>
    public static string Write(IReadOnlyList<Node> roots) => DocumentWriter.Write(roots);

    public static string Write(Node root) => DocumentWriter.Write(new[] { root });

    /// <summary>Writes a scene's root nodes.</summary>
    public static string Write(Scene scene) => DocumentWriter.Write(scene.Roots);
}
