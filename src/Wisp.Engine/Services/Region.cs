using Wisp.Engine.Core;

namespace Wisp.Engine.Services;

/// <summary>
/// The device's region as a two-letter code: from the environment's locale ("en_US.UTF-8" gives
/// "US"), or set by the command line. "US" when nothing tells.
/// </summary>
public sealed class Region
{
    public const string Fallback = "US";

    private string? _override;
    private string? _detected;

    /// <summary>The region in use.</summary>
    public string Code => _override ?? (_detected ??= Detect(Environment.GetEnvironmentVariable) ?? FromCulture() ?? Fallback);

    /// <summary>Uses a given region (the desktop's --region); a code that is not two letters is refused.</summary>
    public void Override(string code)
    {
        if (code is null || code.Length != 2 || !char.IsAsciiLetter(code[0]) || !char.IsAsciiLetter(code[1]))
            throw new ArgumentException($"A region is two letters, such as US or ES; '{code}' is not.", nameof(code));
        _override = code.ToUpperInvariant();
    }

    /// <summary>The region of the locale in LC_ALL, else LANG; null when neither names one.</summary>
    public static string? Detect(Func<string, string?> environment)
    {
        foreach (var name in new[] { "LC_ALL", "LANG" })
        {
            var value = environment(name);
            if (string.IsNullOrWhiteSpace(value)) continue;
            // An explicit LC_ALL without a region ("C") decides: do not fall through to LANG.
            return FromLocale(value);
        }
        return null;
    }

    /// <summary>The region part of a locale name: "en_US.UTF-8", "de_DE@euro", "pt-BR", "zh_Hans_CN"; null for "C", "POSIX" or a bare language.</summary>
    public static string? FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
        var s = locale.Trim();
        int cut = s.IndexOfAny(new[] { '.', '@' });
        if (cut >= 0) s = s[..cut];
        var parts = s.Split('_', '-');
        for (int i = parts.Length - 1; i >= 1; i--)
        {
            var p = parts[i];
            if (p.Length == 2 && char.IsAsciiLetter(p[0]) && char.IsAsciiLetter(p[1])) return p.ToUpperInvariant();
        }
        return null;
    }

    private static string? FromCulture()
    {
        try
        {
            var name = System.Globalization.CultureInfo.CurrentCulture.Name;
            return string.IsNullOrEmpty(name) ? null : FromLocale(name);
        }
        catch (System.Globalization.CultureNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The run's instance.</summary>
    public static Region Current => Runtime.Current.Service<Region>();
}
