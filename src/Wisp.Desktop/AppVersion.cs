using System.Reflection;

namespace Wisp.Desktop;

/// <summary>The game's version, stamped into the executable at build time.</summary>
internal static class AppVersion
{
    /// <summary>The full version, with the source revision when the build knew it ("0.1.0+3f2c9a1").</summary>
    public static string Full { get; } = WithShortRevision(
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(AppVersion).Assembly.GetName().Version?.ToString(3)
        ?? "0.0.0");

    /// <summary>The version a player reads: the release number without the revision.</summary>
    public static string Short { get; } = Full.Split('+')[0];

    /// <summary>The window's title.</summary>
    public static string Title { get; } = "Wisp " + Short;

    /// <summary>"0.1.0+" and a commit's 40 hex digits become "0.1.0+" and its first 7, as git names commits.</summary>
    public static string WithShortRevision(string version)
    {
        int plus = version.IndexOf('+');
        return plus >= 0 && version.Length - plus - 1 > 7 ? version[..(plus + 8)] : version;
    }
}
