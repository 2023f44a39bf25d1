namespace Wisp.Engine.Documents;

/// <summary>
/// A document that cannot be loaded or written: names the file, the JSON path, what was expected
/// and what was found, in one line.
/// </summary>
public sealed class DocumentException : Exception
{
    public DocumentException(string file, string jsonPath, string expected, string found, Exception? inner = null)
        : base(Compose(file, jsonPath, expected, found), inner)
    {
        File = file;
        JsonPath = jsonPath;
        Expected = expected;
        Found = found;
    }

    /// <summary>The document's file relative to the content folder ("Levels/Level_001.json").</summary>
    public string File { get; }

    /// <summary>Where in the document: "$.nodes[2].components[0].speed".</summary>
    public string JsonPath { get; }

    public string Expected { get; }

    public string Found { get; }

    private static string Compose(string file, string jsonPath, string expected, string found) =>
        $"{file}: {jsonPath}: expected {expected}, found {found}.";
}
