namespace Wisp.Engine.Storage;

/// <summary>
/// The content folder: documents and data by resource path ("Levels/Level_001" is
/// content/Levels/Level_001.json). Paths never leave the folder.
/// </summary>
public sealed class ContentStore
{
    public ContentStore(string root) => Root = System.IO.Path.GetFullPath(root);

    public string Root { get; }

    /// <summary>File whose presence marks a folder as the game's content.</summary>
    public const string MarkerFile = "scenes.json";

    /// <summary>Environment variable that names the content folder, overriding the search.</summary>
    public const string OverrideVariable = "WISP_CONTENT_DIR";

    /// <summary>The content folder next to the program, or the nearest one above it; WISP_CONTENT_DIR overrides.</summary>
    public static string FindDefaultRoot() =>
        Locate(Environment.GetEnvironmentVariable(OverrideVariable), AppContext.BaseDirectory, out _)
        ?? System.IO.Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// The content folder: <paramref name="overrideRoot"/> when given, else "content" beside
    /// <paramref name="programFolder"/> or in the nearest folder above it (a source checkout's build).
    /// Null when none holds the scene list; <paramref name="lookedIn"/> names every folder tried.
    /// </summary>
    public static string? Locate(string? overrideRoot, string programFolder, out List<string> lookedIn)
    {
        lookedIn = new List<string>();
        if (!string.IsNullOrEmpty(overrideRoot))
        {
            // An explicit folder is taken as given: falling back to another would hide the mistake.
            var root = System.IO.Path.GetFullPath(overrideRoot);
            lookedIn.Add(root);
            return File.Exists(System.IO.Path.Combine(root, MarkerFile)) ? root : null;
        }
        for (var dir = new DirectoryInfo(programFolder); dir is not null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "content");
            lookedIn.Add(candidate);
            if (File.Exists(System.IO.Path.Combine(candidate, MarkerFile))) return candidate;
        }
        return null;
    }

    /// <summary>Full file path of a resource path; ".json" is added when it has no extension.</summary>
    public string PathOf(string resourcePath)
    {
        if (string.IsNullOrWhiteSpace(resourcePath)) throw new ArgumentException("Empty resource path.", nameof(resourcePath));
        var rel = resourcePath.Replace('\\', '/').TrimStart('/');
        if (System.IO.Path.GetExtension(rel).Length == 0) rel += ".json";
        return FileInside(Root, rel) ?? throw new ArgumentException($"Resource path '{resourcePath}' leaves the content folder.", nameof(resourcePath));
    }

    /// <summary>
    /// The full path of a file a document names relative to the content folder <paramref name="root"/>
    /// (a texture, a sprite, a font), or null when the name is absolute or leads outside the folder,
    /// also into a sibling folder whose name starts the same ("content-old").
    /// </summary>
    public static string? FileInside(string root, string relativePath)
    {
        if (string.IsNullOrWhiteSpace(relativePath)) return null;
        var rel = relativePath.Replace('\\', '/');
        if (System.IO.Path.IsPathRooted(rel) || rel.Contains('\0')) return null;
        root = System.IO.Path.GetFullPath(root);
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(root, rel));
        var rootWithSep = root.EndsWith(System.IO.Path.DirectorySeparatorChar) ? root : root + System.IO.Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }

    public bool Exists(string resourcePath)
    {
        try
        {
            return File.Exists(PathOf(resourcePath));
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    public string ReadText(string resourcePath) => File.ReadAllText(PathOf(resourcePath));

    public byte[] ReadBytes(string resourcePath) => File.ReadAllBytes(PathOf(resourcePath));

    /// <summary>Resource paths (without extension) of the documents under a folder, sorted.</summary>
    public List<string> List(string folder, string extension = ".json")
    {
        var dir = System.IO.Path.Combine(Root, folder);
        var list = new List<string>();
        if (!Directory.Exists(dir)) return list;
        foreach (var f in Directory.EnumerateFiles(dir, "*" + extension, SearchOption.AllDirectories))
        {
            var rel = System.IO.Path.GetRelativePath(Root, f).Replace('\\', '/');
            list.Add(rel[..^extension.Length]);
        }
        list.Sort(StringComparer.Ordinal);
        return list;
    }
}
