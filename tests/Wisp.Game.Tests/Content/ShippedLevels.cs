using Wisp.Engine.Storage;

namespace Wisp.Game.Tests.Content;

/// <summary>Where the shipped content is, and the levels it ships.</summary>
internal static class ShippedLevels
{
    /// <summary>Number of shipped levels (the gameplay scene's template count).</summary>
    public const int Count = 50;

    /// <summary>The repository's content folder.</summary>
    public static string ContentRoot { get; } = ContentStore.FindDefaultRoot();

    /// <summary>Level numbers 1..Count, for theories.</summary>
    public static TheoryData<int> Numbers
    {
        get
        {
            var data = new TheoryData<int>();
            for (int n = 1; n <= Count; n++) data.Add(n);
            return data;
        }
    }

    /// <summary>The number in a level document's file name ("Level_011.json" is 11).</summary>
    public static int NumberOf(string fileName) => int.Parse(Path.GetFileNameWithoutExtension(fileName).AsSpan("Level_".Length), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The numbers of the level documents in content/Levels, in order: a new level is covered by adding its file.</summary>
    public static IEnumerable<int> Found() =>
        Directory.GetFiles(Path.Combine(ContentRoot, "Levels"), "Level_*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f)["Level_".Length..])
            .Select(int.Parse)
            .Order();

    /// <summary>The level documents found in content/Levels, for theories that must cover every level as it is added.</summary>
    public static TheoryData<int> FoundNumbers
    {
        get
        {
            var data = new TheoryData<int>();
            foreach (int n in Found()) data.Add(n);
            return data;
        }
    }

    /// <summary>The file of level n's recorded solution.</summary>
    public static string SolutionPath(int number) => Path.Combine(ContentRoot, "Levels", $"Level_{number:D3}.solution.jsonl");
}
