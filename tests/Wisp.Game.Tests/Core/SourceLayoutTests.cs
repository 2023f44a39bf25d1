/*
 * Walks the C# files of three projects under `src` and compares the namespace each one declares
 * with the one its folder calls for. `ExpectedNamespace` does the mapping and has its own small
 * test. Mismatches are gathered in a list and asserted once at the end, so a single run names
 * every file to correct.
 */
using System.Text.RegularExpressions;
using Wisp.Engine.Storage;

namespace Wisp.Game.Tests.Core;

/// <summary>The source tree keeps its shape: a file's namespace is its folder, so its using lines show what it needs.</summary>
public partial class SourceLayoutTests
{
    /// <summary>
    /// The multiline option lets `^` match at the start of any line, below the using lines. The
    /// closing semicolon limits the match to file-scoped namespaces, and group 1 holds the dotted
    /// name.
    /// </summary>
    [GeneratedRegex(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    /// <summary>The namespace a file in src/ belongs in: the project, then each folder in PascalCase.</summary>
    internal static string ExpectedNamespace(string project, string relativeFolder)
    {
        // A file directly in the project folder has an empty relative folder and takes the bare
        // project name. Otherwise only the first letter of each part is raised, so `hazards`
        // becomes `Hazards` and `UI` stays as it is. No part may be empty, since its first
        // character is read.
        if (relativeFolder is "" or ".") return project;
        var parts = relativeFolder.Split('/', '\\');
        for (int i = 0; i < parts.Length; i++) parts[i] = char.ToUpperInvariant(parts[i][0]) + parts[i][1..];
        return project + "." + string.Join('.', parts);
    }

    [Theory]
    [InlineData("Wisp.Game", "", "Wisp.Game")]
    [InlineData("Wisp.Game", "hazards/triggers", "Wisp.Game.Hazards.Triggers")]
    [InlineData("Wisp.Engine", "UI", "Wisp.Engine.UI")]
    public void Folders_map_to_pascal_case_namespaces(string project, string folder, string expected) =>
        Assert.Equal(expected, ExpectedNamespace(project, folder));

    [Fact]
    public void Every_source_file_declares_the_namespace_of_its_folder()
    {
        // The sources are found as a sibling of the content folder, so the test does not depend on
        // the working directory.
        var src = Path.Combine(Path.GetDirectoryName(ContentStore.FindDefaultRoot())!, "src");
        var wrong = new List<string>();
        foreach (var project in new[] { "Wisp.Engine", "Wisp.Game", "Wisp.Desktop" })
        {
            var root = Path.Combine(src, project);
            foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
            {
                var rel = Path.GetRelativePath(root, file);
                if (rel.StartsWith("bin", StringComparison.Ordinal) || rel.StartsWith("obj", StringComparison.Ordinal)) continue;
                var match = NamespaceLine().Match(File.ReadAllText(file));
                if (!match.Success) continue; // global usings
                var expected = ExpectedNamespace(project, Path.GetDirectoryName(rel) ?? "");
                if (match.Groups[1].Value != expected) wrong.Add($"{project}/{rel}: {match.Groups[1].Value}, expected {expected}");
            }
        }
        Assert.True(wrong.Count == 0, "Namespaces that do not follow their folders:\n" + string.Join('\n', wrong));
    }
}
