using System.Text;
using System.Text.Json;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Storage;

namespace Wisp.Engine.Services;

/// <summary>
/// Words in the player's language. Tables live in content as Localization/&lt;code&gt;.json (an
/// object of key to text); the chosen language is kept in the preference store under
/// "CurrentLanguage". A word missing from the current table falls back to English, then to the key
/// itself, and each missing key is logged once.
/// </summary>
public sealed class Localization
{
    public const string LanguageKey = "CurrentLanguage";

    private static readonly (Language Lang, string Code)[] Codes =
    {
        (Language.Catalan, "ca"), (Language.Chinese, "zh"), (Language.English, "en"), (Language.Italian, "it"),
        (Language.Portuguese, "pt"), (Language.Russian, "ru"), (Language.Spanish, "es"),
    };

    private readonly ContentStore _content;
    private readonly Preferences _prefs;
    private readonly Log _log;
    private readonly Dictionary<Language, Dictionary<string, string>> _tables = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private Language _current;

    public Localization(ContentStore content, Preferences prefs, Log log, Language? fallbackStart = null)
    {
        _content = content;
        _prefs = prefs;
        _log = log;
        var stored = prefs.GetString(LanguageKey, "");
        _current = TryParse(stored, out var lang) ? lang : fallbackStart ?? FromLocale(Environment.GetEnvironmentVariable("LANG")) ?? Language.English;
    }

    /// <summary>The service of the current run.</summary>
    public Localization() : this(Runtime.Current.Content, Runtime.Current.Prefs, Runtime.Current.Log) { }

    public static IReadOnlyList<Language> Supported { get; } = Array.ConvertAll(Codes, c => c.Lang);

    /// <summary>Raised after the language changes, with the new one.</summary>
    public event Action<Language>? LanguageChanged;

    public Language CurrentLanguage => _current;

    /// <summary>Makes a language current and remembers it.</summary>
    public void SetLanguage(Language language)
    {
        if (!Enum.IsDefined(language)) throw new ArgumentOutOfRangeException(nameof(language), $"{(int)language} is not a supported language.");
        _prefs.SetString(LanguageKey, CodeOf(language));
        if (language == _current) return;
        _current = language;
        LanguageChanged?.Invoke(language);
    }

    /// <summary>The word for a key in the current language (see the class remarks for what is missing).</summary>
    public string Get(string key)
    {
        if (Table(_current).TryGetValue(key, out var text)) return text;
        if (_current != Language.English && Table(Language.English).TryGetValue(key, out text))
        {
            Report($"{CodeOf(_current)}|{key}", $"Localisation: '{key}' is missing in {CodeOf(_current)}; the English word is used.");
            return text;
        }
        Report("*|" + key, $"Localisation: no word for '{key}'; the key is shown instead.");
        return key;
    }

    public bool Has(string key) => Table(_current).ContainsKey(key);

    public static FontScript ScriptOf(Language language) => language switch
    {
        Language.Russian => FontScript.Cyrillic,
        Language.Chinese => FontScript.Chinese,
        _ => FontScript.Latin,
    };

    /// <summary>Resource name of the font for a script, which the desktop loads.</summary>
    public static string FontOf(FontScript script) => script switch
    {
        FontScript.Cyrillic => "Fonts/Cyrillic.ttf",
        FontScript.Chinese => "Fonts/Chinese.ttf",
        _ => "Fonts/Latin.ttf",
    };

    public string CurrentFont => FontOf(ScriptOf(_current));

    /// <summary>
    /// Every codepoint a language's table uses, with printable ASCII always included (numbers and
    /// names are built at run time), sorted: the glyphs the desktop needs to load.
    /// </summary>
    public int[] CodepointsOf(Language language)
    {
        var set = new SortedSet<int>();
        for (int c = 32; c < 127; c++) set.Add(c);
        foreach (var text in Table(language).Values)
            foreach (var rune in text.EnumerateRunes())
                if (!Rune.IsControl(rune)) set.Add(rune.Value);
        var result = new int[set.Count];
        set.CopyTo(result);
        return result;
    }

    public static string CodeOf(Language language)
    {
        foreach (var (l, c) in Codes)
            if (l == language) return c;
        throw new ArgumentOutOfRangeException(nameof(language), $"{(int)language} is not a supported language.");
    }

    /// <summary>Reads "en", "en_US", "ES" or "Spanish".</summary>
    public static bool TryParse(string? text, out Language language)
    {
        language = Language.English;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var t = text.Trim();
        var head = t.Split('_', '-', '.')[0];
        foreach (var (l, c) in Codes)
        {
            if (string.Equals(head, c, StringComparison.OrdinalIgnoreCase) || string.Equals(t, l.ToString(), StringComparison.OrdinalIgnoreCase))
            {
                language = l;
                return true;
            }
        }
        return false;
    }

    /// <summary>The supported language of a locale name ("ru_RU.UTF-8" gives Russian), or null.</summary>
    public static Language? FromLocale(string? locale) => TryParse(locale, out var l) ? l : null;

    private Dictionary<string, string> Table(Language language)
    {
        if (_tables.TryGetValue(language, out var table)) return table;
        table = new Dictionary<string, string>(StringComparer.Ordinal);
        var path = "Localization/" + CodeOf(language);
        try
        {
            if (_content.Exists(path))
            {
                foreach (var (k, v) in ReadTable(path + ".json", _content.ReadText(path))) table[k] = v;
            }
            else
            {
                Report("table|" + path, $"Localisation: no table '{path}' in the content folder.");
            }
        }
        catch (Exception e) when (e is DocumentException or IOException or UnauthorizedAccessException)
        {
            table.Clear();
            Report("table|" + path, $"Localisation: table '{path}' is unreadable ({e.Message}); its words are missing.");
        }
        _tables[language] = table;
        return table;
    }

    /// <summary>
    /// Reads a table (an object of key to text); a broken one, a key given twice or a value that is
    /// not text is a <see cref="DocumentException"/> naming the file and the key.
    /// </summary>
    public static Dictionary<string, string> ReadTable(string file, string json)
    {
        using var doc = DocumentJson.Parse(file, json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new DocumentException(file, "$", "an object of key to text", DocumentJson.Describe(root));
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in root.EnumerateObject())
        {
            var at = DocumentJson.Child("$", p.Name);
            if (p.Value.ValueKind != JsonValueKind.String) throw new DocumentException(file, at, "a text", DocumentJson.Describe(p.Value));
            if (!table.TryAdd(p.Name, p.Value.GetString()!)) throw new DocumentException(file, at, "each key once", $"the key '{p.Name}' a second time");
        }
        return table;
    }

    private void Report(string key, string message)
    {
        if (_reported.Add(key)) _log.Warning(message);
    }

    /// <summary>The run's instance.</summary>
    public static Localization Current => Runtime.Current.Service<Localization>();
}
