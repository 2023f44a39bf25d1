using Wisp.Engine.Hosting;
using Wisp.Engine.Input;
using Wisp.Engine.Storage;
using Wisp.Game.Core;

namespace Wisp.Bench.Levels;

/// <summary>The shipped levels, and a headless run of the gameplay scene at one of them, as the game opens it.</summary>
internal static class BenchLevel
{
    /// <summary>Every level that ships: the numbers of content/Levels/Level_NNN.json, in order.</summary>
    public static IEnumerable<int> Shipped()
    {
        var folder = Path.Combine(ContentStore.FindDefaultRoot(), "Levels");
        var numbers = new List<int>();
        foreach (var file in Directory.EnumerateFiles(folder, "Level_*.json"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (int.TryParse(name.AsSpan("Level_".Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)) numbers.Add(n);
        }
        if (numbers.Count == 0) throw new InvalidOperationException($"no levels in {folder}");
        numbers.Sort();
        return numbers;
    }

    /// <summary>A headless host on a 1080 × 1920 screen with the gameplay scene loaded at level <paramref name="number"/>.</summary>
    public static HeadlessHost Open(int number, IInputSource? input = null)
    {
        var host = new HeadlessHost();
        host.ScreenSize = new Vector2(1080, 1920);
        if (input is not null) host.Runtime.Input.Source = input;
        if (GameBoot.Start(host.Runtime, number, (index, e) => throw new InvalidOperationException($"scene {index}: {e.Message}"), asProgress: true) is string failed)
            throw new InvalidOperationException(failed);
        return host;
    }
}
