using Wisp.Engine.Core;

namespace Wisp.Engine.Documents;

/// <summary>
/// A loaded document used as a prefab: a dormant node tree (in no scene, never awake) that
/// <see cref="Instantiate()"/> copies into the active scene. Loaded once per resource path.
/// </summary>
public sealed class Template
{
    internal Template(string path) => Path = path;

    /// <summary>Resource path it was loaded from ("Templates/Coin"); "" for one made from text.</summary>
    public string Path { get; }

    /// <summary>The template's own top node. Read it to inspect the template; copies are made from it, so leave it unchanged.</summary>
    public Node Root { get; internal set; } = null!;

    /// <summary>False while the document is still being read (a template that refers to itself).</summary>
    internal bool Loaded { get; set; }

    public string Name => Root?.Name ?? Path;

    /// <summary>Copies the template into the active scene at its own transform; Awake of the copy has run on return.</summary>
    public Node Instantiate() => Objects.Instantiate(Root);

    /// <summary>Copies the template under a parent (its local transform kept, or its world one when asked).</summary>
    public Node Instantiate(Node? parent, bool worldPositionStays = false) => Objects.Instantiate(Root, parent, worldPositionStays);

    /// <summary>Copies the template at a world position and rotation, optionally under a parent.</summary>
    public Node Instantiate(Vector3 position, Quaternion rotation, Node? parent = null) => Objects.Instantiate(Root, position, rotation, parent);

    /// <summary>Copies the template and returns the copy's first component of a type on its top node, or null.</summary>
    public T? Instantiate<T>(Vector3 position, Quaternion rotation, Node? parent = null) where T : class =>
        Instantiate(position, rotation, parent).GetComponent<T>();

    /// <summary>A template from document text (tests and tools); not cached. Broken text throws <see cref="DocumentException"/>.</summary>
    public static Template FromJson(string json, string file = "inline.json")
    {
        var t = new Template("");
        TemplateCache.Build(Runtime.Current, t, file, json);
        return t;
    }

    public override string ToString() => Path.Length > 0 ? Path : Name;
}
