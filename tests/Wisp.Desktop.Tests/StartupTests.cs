/*
 * Runs the game as a process of its own and judges it by exit code and printed text. ContentWith
 * makes a copy of the content with one file spoiled, and RunWithContent points the game at that
 * copy through an environment variable. Everything is written below one temporary folder, which
 * Dispose deletes after each test.
 */
namespace Wisp.Desktop.Tests;

/// <summary>What the executable does before its first frame: its version, and content it cannot use.</summary>
public class StartupTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wisp-start-").FullName;

    /// <summary>
    /// The data folder is put inside the temporary one, so a run does not touch the player's own
    /// data.
    /// </summary>
    private (int ExitCode, string Output) RunWithContent(string content, params string[] args) =>
        GameProcess.Run(false, new Dictionary<string, string> { ["WISP_CONTENT_DIR"] = content },
            [.. args, "--data-dir", Path.Combine(_dir, "data")]);

    // A copy of the shipped content with one file replaced (or removed, when the text is null).
    private string ContentWith(string file, string? text)
    {
        var source = Wisp.Engine.Storage.ContentStore.FindDefaultRoot();
        var copy = Path.Combine(_dir, "content");
        foreach (var f in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(copy, Path.GetRelativePath(source, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            // Copy throws when the target exists, so ContentWith can be called only once in a
            // test.
            File.Copy(f, to);
        }
        var target = Path.Combine(copy, file);
        if (text is null) File.Delete(target);
        else File.WriteAllText(target, text);
        return copy;
    }

    [Fact]
    public void The_version_flag_prints_the_release_number()
    {
        var (code, output) = GameProcess.Run(window: false, "--version");
        Assert.Equal(0, code);
        // Accepts for example "wisp 1.2.3" or "wisp 1.2.3+0a1b2c3", and nothing before or after
        // but white space.
        Assert.Matches(@"^wisp \d+\.\d+\.\d+(\+[0-9a-f]{7})?\s*$", output);
    }

    [Theory]
    [InlineData("scenes.json", null, "which holds no scenes.json")]
    [InlineData("scenes.json", "[1, 2]", "scenes.json")]
    [InlineData("scenes.json", "{\"scenes\": []}", "lists no scene 0")]
    [InlineData("Scenes/Loading.json", "{\"nodes\": [{\"name\": \"A\", \"components\": [{\"type\": \"NoSuchThing\"}]}]}", "NoSuchThing")]
    public void Missing_or_broken_content_stops_the_run_with_where_and_why(string file, string? text, string reason)
    {
        var content = ContentWith(file, text);
        var (code, output) = RunWithContent(content, "--headless", "--frames", "5");
        Assert.Equal(1, code);
        // The message must name the folder in use as well as the reason.
        Assert.Contains(content, output);
        Assert.Contains(reason, output);
        Assert.DoesNotContain("Ran 5 frames", output);
        // Lines of a .NET stack trace begin this way, so the user must get a message and not a raw
        // exception.
        Assert.DoesNotContain("   at ", output);
    }

    [Fact]
    public void A_broken_gameplay_scene_stops_a_run_started_at_a_level()
    {
        // The text breaks off inside the array, so it fails as JSON before any node is read.
        var content = ContentWith("Scenes/Gameplay.json", "{\"nodes\": [");
        var (code, output) = RunWithContent(content, "--headless", "--level", "1", "--frames", "5");
        Assert.Equal(1, code);
        Assert.Contains("Scenes/Gameplay.json", output);
        Assert.DoesNotContain("Ran 5 frames", output);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
