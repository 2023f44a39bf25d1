namespace Wisp.Fuzz;

/// <summary>
/// A private copy of the content folder, into which one damaged file at a time is put (and then
/// taken out again), and a scratch data folder.
/// </summary>
public sealed class Workspace : IDisposable
{
    private readonly string _top;

    public Workspace(string contentRoot)
    {
        SourceContent = Path.GetFullPath(contentRoot);
        _top = Directory.CreateTempSubdirectory("wisp-fuzz-").FullName;
        Content = Path.Combine(_top, "content");
        Data = Path.Combine(_top, "data");
        Copy(SourceContent, Content);
        Directory.CreateDirectory(Data);
    }

    public string SourceContent { get; }

    /// <summary>The content copy the game reads.</summary>
    public string Content { get; }

    /// <summary>A data folder emptied before every case.</summary>
    public string Data { get; }

    /// <summary>Runs <paramref name="body"/> with one content file replaced by <paramref name="bytes"/>; the file is restored after.</summary>
    public T WithContentFile<T>(string relative, byte[] bytes, Func<T> body)
    {
        var path = Path.Combine(Content, relative);
        File.WriteAllBytes(path, bytes);
        try
        {
            return body();
        }
        finally
        {
            File.Copy(Path.Combine(SourceContent, relative), path, overwrite: true);
        }
    }

    /// <summary>Empties the data folder.</summary>
    public string FreshData()
    {
        foreach (var f in Directory.EnumerateFileSystemEntries(Data))
        {
            if (Directory.Exists(f)) Directory.Delete(f, recursive: true);
            else File.Delete(f);
        }
        return Data;
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.EnumerateFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.EnumerateDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }

    public void Dispose() => Directory.Delete(_top, recursive: true);
}
