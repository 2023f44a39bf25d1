using System.Text.Json;

namespace Wisp.Engine;

/// <summary>JSON settings and message helpers shared by the document reader, writer and checker.</summary>
internal static class DocumentJson
{
    public static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    /// <summary>Parses text as JSON; bad JSON becomes a document error with its line and position.</summary>
    public static JsonDocument Parse(string file, string json)
    {
        try
        {
            return JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw BadJson(file, e);
        }
    }

    public static DocumentException BadJson(string file, JsonException e)
    {
        // The reader counts from zero; people count lines and columns from one.
        long line = (e.LineNumber ?? 0) + 1;
        long pos = (e.BytePositionInLine ?? 0) + 1;
        var reason = e.Message;
        int cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0) reason = reason[..cut].TrimEnd('.', ' ');
        return new DocumentException(file, e.Path ?? "$", "well-formed JSON", $"an error at line {line}, position {pos} ({reason})", e);
    }

    /// <summary>A short description of a JSON value for "found ..." in messages.</summary>
    public static string Describe(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                var s = e.GetString()!;
                if (s.Length > 60) s = s[..57] + "...";
                return $"the string \"{s}\"";
            case JsonValueKind.Number: return $"the number {e.GetRawText()}";
            case JsonValueKind.True: return "true";
            case JsonValueKind.False: return "false";
            case JsonValueKind.Null: return "null";
            case JsonValueKind.Array:
                int n = e.GetArrayLength();
                return n == 1 ? "an array of 1 item" : $"an array of {n} items";
            case JsonValueKind.Object:
                var keys = new List<string>();
                foreach (var p in e.EnumerateObject())
                {
                    if (keys.Count == 4) { keys.Add("..."); break; }
                    keys.Add(p.Name);
                }
                return keys.Count == 0 ? "an empty object" : $"an object with {string.Join(", ", keys)}";
            default: return "nothing";
        }
    }

    /// <summary>Appends a property name to a JSON path, quoting names that are not plain words.</summary>
    public static string Child(string path, string name)
    {
        foreach (var ch in name)
            if (!char.IsLetterOrDigit(ch) && ch != '_')
                return $"{path}['{name}']";
        return path + "." + name;
    }
}
