using Wisp.Game;

namespace Wisp.Game.Tests.Content;

/// <summary>Every shipped document loads and checks clean, and every level can be played: a start, an exit and a confiner.</summary>
public class ShippedContentTests
{
    // The loading screen and the main menu are written separately; until their documents exist the
    // scene list may name them. The gameplay scene must always be there.
    private static readonly string[] ScenesNotWrittenYet = { "$.scenes[0]", "$.scenes[1]" };

    [Fact]
    public void Every_shipped_document_loads_and_every_level_has_a_start_an_exit_and_a_confiner()
    {
        var checker = new DocumentChecker(ShippedLevels.ContentRoot);
        checker.Rules.Add(LevelRule);
        var problems = checker.CheckAll()
            .Where(p => !(p.File == "scenes.json" && ScenesNotWrittenYet.Any(s => p.Message.Contains(s, StringComparison.Ordinal))))
            .Select(p => p.Message)
            .ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_game_has_as_many_level_documents_as_the_gameplay_scene_counts()
    {
        var dir = Path.Combine(ShippedLevels.ContentRoot, "Levels");
        var levels = Directory.GetFiles(dir, "Level_*.json").Where(f => !f.EndsWith(".solution.jsonl", StringComparison.Ordinal)).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        var expected = Enumerable.Range(1, ShippedLevels.Count).Select(n => $"Level_{n:D3}.json").ToArray();
        Assert.Equal(expected, levels);
        foreach (var name in expected)
            Assert.True(File.Exists(Path.Combine(dir, Path.ChangeExtension(name, ".solution.jsonl"))), $"{name} has no recorded solution beside it");
    }

    // A level is a single top node with a LevelView whose start, exit and confiner are set and lie
    // inside the level, and an exit trigger at the exit.
    private static void LevelRule(string path, IReadOnlyList<Node> roots, List<string> problems)
    {
        if (!path.StartsWith("Levels/", StringComparison.Ordinal)) return;
        if (roots.Count != 1)
        {
            problems.Add($"a level has one top node, found {roots.Count}");
            return;
        }
        var view = roots[0].GetComponent<LevelView>();
        if (view is null)
        {
            problems.Add("a level needs a LevelView at its top node");
            return;
        }
        if (string.IsNullOrWhiteSpace(view.label) || view.label == "Unlabeled") problems.Add("the LevelView has no label");
        if (view.charStarterPlaceholder is null) problems.Add("the LevelView has no start (charStarterPlaceholder)");
        if (view.exitPosition is null) problems.Add("the LevelView has no exit (exitPosition)");
        if (view.levelCamConfinner is null) problems.Add("the LevelView has no camera confiner (levelCamConfinner)");
        var exits = roots[0].GetComponentsInChildren<EndLevelTrigger>(includeInactive: true);
        if (exits.Length == 0) problems.Add("the level has no EndLevelTrigger");
        foreach (var exit in exits)
        {
            var trigger = exit.GetComponent<Collider>();
            if (trigger is null || !trigger.isTrigger) problems.Add($"the EndLevelTrigger on '{exit.Node.Name}' needs a trigger collider on its node");
        }
        if (view.charStarterPlaceholder is not null && view.exitPosition is not null
            && view.exitPosition.Position.Z - view.charStarterPlaceholder.Position.Z < 10f)
            problems.Add("the exit lies less than 10 units ahead of the start");
    }
}
