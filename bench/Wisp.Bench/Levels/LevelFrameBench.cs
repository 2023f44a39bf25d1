using BenchmarkDotNet.Attributes;
using Wisp.Engine;
using Wisp.Game;

namespace Wisp.Bench.Levels;

/// <summary>
/// One frame of a shipped level in the gameplay scene, headless, with the ghost floating in circles
/// under a held finger: the game's steady frame, drawing aside.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBench
{
    private HeadlessHost _host = null!;

    [ParamsSource(nameof(ShippedLevels))]
    public int Level { get; set; }

    /// <summary>Every level that ships: the numbers of content/Levels/Level_NNN.json.</summary>
    public static IEnumerable<int> ShippedLevels()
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

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.ScreenSize = new Vector2(1080, 1920);
        // A turn every four seconds at full push: circles of about two units round the start.
        _host.Runtime.Input.Source = new CirclingFinger(new Vector2(540, 420), 135f, 240);
        ContentScenes.RegisterAll(_host.Runtime, (index, e) => throw new InvalidOperationException($"scene {index}: {e.Message}"));
        _host.Runtime.Prefs.SetInt(GameManager.LevelIndexKey, Level - 1);
        _host.Runtime.MakeCurrent();
        _host.Runtime.Scenes.LoadSceneNow(GameManager.GameplayScene);
        // Past the fade-in and the first lap, so every pool and buffer has its size.
        _host.Step(600);
        var ghost = _host.Find<GameManager>()?.currentMainCharacter ?? throw new InvalidOperationException($"level {Level} has no ghost");
        var before = ghost.Position;
        _host.Step(30);
        if (ghost.inputMovement == Vector2.Zero || Vector3.Distance(before, ghost.Position) < 0.5f)
            throw new InvalidOperationException($"level {Level}: the ghost is not floating (at {ghost.Position})");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame_with_the_ghost_floating() => _host.Runtime.Tick(1f / 60f);
}
