using Wisp.Engine.Core;

namespace Wisp.Engine.Documents;

/// <summary>The templates of one run, by resource path; each document is read once.</summary>
internal sealed class TemplateCache
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, Template> _byPath = new(StringComparer.Ordinal);
    private readonly Dictionary<Node, Template> _byRoot = new(ReferenceEqualityComparer.Instance);

    private TemplateCache(Runtime runtime) => _runtime = runtime;

    public static TemplateCache For(Runtime runtime)
    {
        var cache = runtime.GetService<TemplateCache>();
        if (cache is null)
        {
            cache = new TemplateCache(runtime);
            runtime.AddService(cache);
        }
        return cache;
    }

    /// <summary>"Templates/Coin" for "/Templates\\Coin.json" and the like.</summary>
    public static string Normalize(string path)
    {
        var p = path.Trim().Replace('\\', '/').Trim('/');
        if (p.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) p = p[..^5];
        return p;
    }

    /// <summary>The template whose top node this is, if any.</summary>
    public Template? OwnerOf(Node node) => _byRoot.TryGetValue(node, out var t) ? t : null;

    /// <summary>
    /// The template at a resource path, read on first use. Missing or broken documents throw
    /// <see cref="DocumentException"/>. A template still being read is returned as it is, so a
    /// template can refer to itself in a field.
    /// </summary>
    public Template Get(string path)
    {
        var key = Normalize(path);
        if (_byPath.TryGetValue(key, out var cached)) return cached;
        var file = key + ".json";
        if (key.Length == 0 || !_runtime.Content.Exists(key))
            throw new DocumentException(file, "$", $"a document at content/{file}", "no such file");
        var t = new Template(key);
        _byPath[key] = t;
        try
        {
            Build(_runtime, t, file, _runtime.Content.ReadText(key));
        }
        catch
        {
            _byPath.Remove(key);
            throw;
        }
        _byRoot[t.Root] = t;
        return t;
    }

    public static void Build(Runtime runtime, Template t, string file, string json)
    {
        var roots = DocumentReader.Read(runtime, file, json, scene: null, awake: false);
        if (roots.Count != 1)
        {
            foreach (var r in roots) runtime.DestroyNow(r);
            throw new DocumentException(file, "$.nodes", "exactly one top node in a template", roots.Count == 0 ? "none" : $"{roots.Count}");
        }
        t.Root = roots[0];
        t.Loaded = true;
    }
}
