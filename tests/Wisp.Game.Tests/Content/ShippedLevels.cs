using System.Text.RegularExpressions;

namespace Wisp.Game.Tests.Content;

/// <summary>Where the shipped content is, and the levels it ships (found in content/Levels, so a new level is covered by adding it).</summary>
internal static partial class ShippedLevels
{
    /// <summary>The repository's content folder.</summary>
    public static string ContentRoot { get; } = ContentStore.FindDefaultRoot();

    /// <summary>The numbers of the level documents in content/Levels, in order.</summary>
    public static IReadOnlyList<int> All { get; } = Directory.EnumerateFiles(Path.Combine(ContentRoot, "Levels"), "Level_*.json")
        .Select(f => LevelFile().Match(Path.GetFileName(f)))
        .Where(m => m.Success)
        .Select(m => int.Parse(m.Groups[1].Value))
        .Order()
        .ToArray();

    /// <summary>Number of shipped levels.</summary>
    public static int Count => All.Count;

    /// <summary>Every shipped level's number, for theories.</summary>
    public static TheoryData<int> Numbers
    {
        get
        {
            var data = new TheoryData<int>();
            foreach (int n in All) data.Add(n);
            return data;
        }
    }

    /// <summary>The file of level n's recorded solution.</summary>
    public static string SolutionPath(int number) => Path.Combine(ContentRoot, "Levels", $"Level_{number:D3}.solution.jsonl");

    [GeneratedRegex(@"^Level_(\d{3,})\.json$")]
    private static partial Regex LevelFile();
}
