using System.Text.Json;

namespace Wisp.Engine.Storage;

/// <summary>
/// Reads the small JSON files of the data folder (preferences, window state, remote settings)
/// value by value: a damaged file still gives every value that can be read, and a list of what
/// could not (a repeated name, a value of the wrong type, a number beyond its type, broken text).
/// </summary>
public static class SettingsJson
{
    /// <summary>Suffix of the copy kept of a data file that could not be read whole.</summary>
    public const string CorruptSuffix = ".corrupt";

    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 32,
    };

    /// <summary>Parses a file's bytes whose top level must be an object; null (with the problem noted) when it is not.</summary>
    public static JsonDocument? ParseObject(ReadOnlyMemory<byte> bytes, List<string> problems)
    {
        // A byte order mark, as some editors write, is not part of the JSON.
        if (bytes.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, Options);
        }
        catch (JsonException e)
        {
            problems.Add($"it is not JSON ({e.Message})");
            return null;
        }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"the top level is {Kind(doc.RootElement)}, not an object");
            doc.Dispose();
            return null;
        }
        return doc;
    }

    /// <summary>
    /// The members of an object, each name once: a repeated name keeps its last value and is noted,
    /// a name that is not valid text is skipped and noted. <paramref name="where"/> prefixes the names in notes.
    /// </summary>
    public static List<KeyValuePair<string, JsonElement>> Members(JsonElement obj, string where, List<string> problems)
    {
        var list = new List<KeyValuePair<string, JsonElement>>();
        var at = new Dictionary<string, int>(StringComparer.Ordinal);
        int unreadable = 0;
        foreach (var p in obj.EnumerateObject())
        {
            string name;
            try
            {
                name = p.Name;
            }
            catch (InvalidOperationException)
            {
                unreadable++;
                continue;
            }
            if (at.TryGetValue(name, out int i))
            {
                problems.Add($"'{where}{name}' appears twice (the last one is kept)");
                list[i] = new(name, p.Value);
            }
            else
            {
                at[name] = list.Count;
                list.Add(new(name, p.Value));
            }
        }
        if (unreadable > 0) problems.Add($"{unreadable} name(s) in '{(where.Length == 0 ? "the top level" : where.TrimEnd('.'))}' are not valid text");
        return list;
    }

    /// <summary>A 32-bit integer, or false with the problem noted.</summary>
    public static bool TryInt(JsonElement v, string name, List<string> problems, out int value)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value)) return true;
        value = 0;
        problems.Add($"'{name}' should be a whole number in range, found {Describe(v)}");
        return false;
    }

    /// <summary>A finite 32-bit float, or false with the problem noted.</summary>
    public static bool TryFloat(JsonElement v, string name, List<string> problems, out float value)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && float.IsFinite((float)d))
        {
            value = (float)d;
            return true;
        }
        value = 0;
        problems.Add($"'{name}' should be a number within the float range, found {Describe(v)}");
        return false;
    }

    /// <summary>A string of valid text, or false with the problem noted.</summary>
    public static bool TryString(JsonElement v, string name, List<string> problems, out string value)
    {
        value = "";
        if (v.ValueKind != JsonValueKind.String)
        {
            problems.Add($"'{name}' should be text, found {Describe(v)}");
            return false;
        }
        try
        {
            value = v.GetString() ?? "";
            return true;
        }
        catch (InvalidOperationException)
        {
            problems.Add($"'{name}' is not valid text");
            return false;
        }
    }

    /// <summary>A bool, or false with the problem noted.</summary>
    public static bool TryBool(JsonElement v, string name, List<string> problems, out bool value)
    {
        value = v.ValueKind == JsonValueKind.True;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return true;
        problems.Add($"'{name}' should be true or false, found {Describe(v)}");
        return false;
    }

    /// <summary>The notes in one short clause: the first three, then how many more.</summary>
    public static string Summary(List<string> problems)
    {
        if (problems.Count <= 3) return string.Join("; ", problems);
        return string.Join("; ", problems.GetRange(0, 3)) + $"; and {problems.Count - 3} more";
    }

    /// <summary>Keeps a copy of a damaged file beside it with the .corrupt suffix (best effort); the copy's path.</summary>
    public static string KeepCorruptCopy(string path)
    {
        var corrupt = path + CorruptSuffix;
        try
        {
            File.Copy(path, corrupt, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keeping the copy is best effort; going on with what could be read is what matters.
        }
        return corrupt;
    }

    private static string Describe(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Number) return Kind(v);
        var raw = v.GetRawText();
        return raw.Length <= 24 ? raw : raw[..24] + "…";
    }

    private static string Kind(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a bool",
        _ => "null",
    };
}
