using System.Text.Json;

namespace Wisp.Engine.Documents;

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
        if (FindLoneSurrogate(json) is { } at)
            throw new DocumentException(file, "$", "text whose \\u escapes make whole characters", $"half a surrogate pair at line {at.Line}, position {at.Position}");
        try
        {
            return JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw BadJson(file, e);
        }
    }

    /// <summary>
    /// Where a \\u escape names half of a surrogate pair (a lone high or low half), which no
    /// string can be read from; null when there is none. Line and position count from one.
    /// </summary>
    public static (int Line, int Position)? FindLoneSurrogate(string json)
    {
        int i = json.IndexOf("\\u", StringComparison.Ordinal);
        while (i >= 0)
        {
            int next = i + 2;
            if (StartsEscape(json, i) && TryHex4(json, i + 2, out int code))
            {
                next = i + 6;
                if (code is >= 0xD800 and <= 0xDBFF)
                {
                    if (!(next + 1 < json.Length && json[next] == '\\' && json[next + 1] == 'u' && TryHex4(json, next + 2, out int low) && low is >= 0xDC00 and <= 0xDFFF))
                        return PositionOf(json, i);
                    next += 6;
                }
                else if (code is >= 0xDC00 and <= 0xDFFF) return PositionOf(json, i);
            }
            i = json.IndexOf("\\u", next, StringComparison.Ordinal);
        }
        return null;
    }

    // A backslash starts an escape unless it is itself escaped (an odd run of backslashes before it).
    private static bool StartsEscape(string json, int at)
    {
        int run = 0;
        for (int k = at - 1; k >= 0 && json[k] == '\\'; k--) run++;
        return run % 2 == 0;
    }

    private static bool TryHex4(string s, int at, out int value)
    {
        value = 0;
        if (at + 4 > s.Length) return false;
        return int.TryParse(s.AsSpan(at, 4), System.Globalization.NumberStyles.AllowHexSpecifier, null, out value);
    }

    private static (int, int) PositionOf(string s, int at)
    {
        int line = 1, start = 0;
        for (int k = 0; k < at; k++)
            if (s[k] == '\n') { line++; start = k + 1; }
        return (line, at - start + 1);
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
