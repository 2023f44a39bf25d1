/*
 * Picks the data folder by precedence, makes its path absolute and creates it, so the returned
 * path names an existing folder.
 */
namespace Wisp.Engine.Storage;

/// <summary>Where the game keeps its data: --data-dir, then WISP_DATA_DIR, then the platform's user data folder.</summary>
public static class DataFolder
{
    /// <summary>Resolves (and creates) the data folder.</summary>
    public static string Resolve(string? commandLine)
    {
        string dir;
        // Whitespace counts as no argument here, but a variable holding only spaces is still taken
        // as a path.
        if (!string.IsNullOrWhiteSpace(commandLine)) dir = commandLine;
        else if (Environment.GetEnvironmentVariable("WISP_DATA_DIR") is { Length: > 0 } env) dir = env;
        else if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            dir = System.IO.Path.Combine(string.IsNullOrEmpty(xdg) ? System.IO.Path.Combine(home, ".local", "share") : xdg, "wisp");
        }
        else
        {
            dir = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "wisp");
        }
        // Fixes a relative path against the current directory now, so a later directory change
        // cannot move the folder.
        dir = System.IO.Path.GetFullPath(dir);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
