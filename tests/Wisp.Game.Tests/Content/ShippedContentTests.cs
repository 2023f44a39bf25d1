/*
 * Runs the document checker over the shipped content with the rules below, and compares the level
 * files on disk with ShippedLevels.Count. A rule gets a document's path, its top nodes and a list
 * of problems, and adds messages to that list instead of asserting, so one run can report many
 * faults. Rules meant for one document or folder return at once on other paths. The animator rule
 * also has its own test, which feeds it a small controller and level written through a
 * GameFixture.
 */
using System.Reflection;
using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Physics;
using Wisp.Engine.Rendering;
using Wisp.Engine.UI;
using Wisp.Game.Cameras;
using Wisp.Game.Core;
using Wisp.Game.Economy;
using Wisp.Game.Effects;
using Wisp.Game.Hazards.Triggers;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Content;

/// <summary>Every shipped document loads and checks clean, and every level can be played: a start, an exit and a confiner.</summary>
public class ShippedContentTests
{
    [Fact]
    public void Every_shipped_document_loads_and_every_level_has_a_start_an_exit_and_a_confiner()
    {
        var checker = new DocumentChecker(ShippedLevels.ContentRoot);
        checker.Rules.Add(LevelRule);
        checker.Rules.Add(GameplayRule);
        checker.Rules.Add(GhostRule);
        checker.Rules.Add(FontRule);
        checker.Rules.Add(new AnimatorParameterRule(ShippedLevels.ContentRoot).Check);
        checker.Rules.Add(SoundRule);
        var problems = checker.CheckAll()
            .Select(p => p.Message)
            .ToList();
        // The messages are joined into the assertion text, so a failure names every problem found
        // and not just how many there are.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// The first Count files must be exactly Level_001 to Level_050, without a gap. Files after
    /// those are allowed if their number is above the count, and each level file, early ones
    /// included, needs a solution next to it.
    /// </summary>
    [Fact]
    public void The_game_has_as_many_level_documents_as_the_gameplay_scene_counts()
    {
        var dir = Path.Combine(ShippedLevels.ContentRoot, "Levels");
        // Ordinal order matches numeric order because the numbers are padded to three digits:
        // Level_009 sorts before Level_010.
        var levels = Directory.GetFiles(dir, "Level_*.json").Where(f => !f.EndsWith(".solution.jsonl", StringComparison.Ordinal)).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();
        var expected = Enumerable.Range(1, ShippedLevels.Count).Select(n => $"Level_{n:D3}.json").ToArray();
        // A world may be built ahead of the levels before it: its documents lie past the count and
        // are played by number until the count reaches them.
        Assert.Equal(expected, levels.Take(expected.Length));
        // A badly padded name is caught here: Level_7.json sorts after Level_050.json, lands in
        // the tail and parses as 7, which is not above 50.
        Assert.All(levels.Skip(expected.Length), name => Assert.True(ShippedLevels.NumberOf(name!) > ShippedLevels.Count, $"{name} is out of order"));
        // ChangeExtension replaces only the last extension, so Level_011.json becomes
        // Level_011.solution.jsonl.
        foreach (var name in levels)
            Assert.True(File.Exists(Path.Combine(dir, Path.ChangeExtension(name, ".solution.jsonl"))), $"{name} has no recorded solution beside it");
    }

    /// <summary>
    /// The controller declares GetDizzy as a bool where a trigger is set, and leaves out Die. These
    /// are the two ways a parameter can be wrong that the rule must tell apart.
    /// </summary>
    [Fact]
    public void The_animator_check_reports_a_parameter_the_controller_lacks_or_declares_as_another_kind()
    {
        using var content = new GameFixture(levels: 0);
        content.WriteFile("Animations/Guard.json", """
        {
          "parameters": [
            { "name": "IsMoving", "type": "bool" }, { "name": "MoveSpeed", "type": "float" }, { "name": "IsFiring", "type": "bool" },
            { "name": "IsSitting", "type": "bool" }, { "name": "StandUp", "type": "trigger" }, { "name": "UnPossessFall", "type": "trigger" },
            { "name": "GetDizzy", "type": "bool" },
          ],
          "defaultState": "Idle",
          "states": [ { "name": "Idle", "length": 1, "loop": true } ],
        }
        """);
        // The Animator and SimpleWatchmen share a node, which ties the parameters the component
        // sets to the Guard controller.
        content.WriteFile("Levels/Watch.json", """
        { "nodes": [ { "name": "Watchman", "components": [
          { "type": "Animator", "controller": "Animations/Guard" }, { "type": "BaseCharacter" }, { "type": "SimpleWatchmen" } ] } ] }
        """);
        var checker = new DocumentChecker(content.ContentRoot);
        checker.Rules.Add(new AnimatorParameterRule(content.ContentRoot).Check);

        var problems = checker.CheckAll().Select(p => p.Message).ToList();

        // The exact count matters as much as the two messages: it shows that the other six
        // declared parameters raise no problem.
        Assert.Equal(2, problems.Count);
        Assert.Contains(problems, p => p.Contains("SimpleWatchmen sets 'GetDizzy' (trigger), which Animations/Guard declares as a bool"));
        Assert.Contains(problems, p => p.Contains("SimpleWatchmen sets 'Die' (trigger), which Animations/Guard lacks"));
    }

    // The gameplay scene wires everything a level leans on: the ghost, the camera rig, the effects
    // (a template or instance for every effect), results and coins, and a joystick under the finger.
    private static void GameplayRule(string path, IReadOnlyList<Node> roots, List<string> problems)
    {
        if (path != "Scenes/Gameplay") return;
        var game = Find<GameManager>(roots);
        // The checks below read the manager's fields, so without one the rule reports that single
        // problem and stops.
        if (game is null)
        {
            problems.Add("the gameplay scene has no GameManager");
            return;
        }
        // The count is held in both the scene document and ShippedLevels.Count, so adding a level
        // to the game means changing the two together.
        if (game.TotalLevels != ShippedLevels.Count) problems.Add($"the GameManager counts {game.TotalLevels} levels, the game ships {ShippedLevels.Count}");
        foreach (var (name, value) in new (string, object?)[]
        {
            ("mainCharacterTemplate", game.mainCharacterTemplate), ("cameraManager", game.cameraManager), ("fxManager", game.fxManager),
            ("resultsController", game.resultsController), ("currenciesManager", game.currenciesManager),
            ("guardsVisionSightTemplate", game.guardsVisionSightTemplate), ("robotVisionTemplate", game.robotVisionTemplate),
        })
            if (value is null) problems.Add($"the GameManager's {name} is not set");
        // Reflection goes over the FXManager's fields, so an effect field added there is checked
        // with no edit here. Value types are skipped because they hold settings rather than
        // references, and a non-public field counts only if it carries DataAttribute.
        var fx = Find<FXManager>(roots);
        if (fx is null) problems.Add("the gameplay scene has no FXManager");
        else
            foreach (var f in typeof(FXManager).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (!f.FieldType.IsValueType && (f.IsPublic || f.IsDefined(typeof(DataAttribute))) && f.GetValue(fx) is null)
                    problems.Add($"the FXManager's {f.Name} has no effect");
        var cameras = Find<CameraManager>(roots);
        // With no CameraManager the first test is already true, so camBrain is read only when
        // cameras is not null.
        if (cameras?.topCamera is null || cameras.camBrain is null) problems.Add("the CameraManager needs its main virtual camera and brain");
        var joystick = Find<TouchJoystick>(roots);
        if (joystick is null || joystick.StartMode != JoystickStartMode.MoveToPanStart || joystick.JoystickImage is null)
            problems.Add("the gameplay scene needs a TouchJoystick that moves to where the finger lands, with its knob");
        // The name alone is not enough: a RestartButton without a listener on onClick counts as
        // missing. Inactive nodes are searched too, so the button may start hidden.
        bool restart = roots.SelectMany(r => r.GetComponentsInChildren<Button>(includeInactive: true))
            .Any(b => b.Node.Name == "RestartButton" && b.onClick.ListenerCount > 0);
        if (!restart) problems.Add("the gameplay scene has no wired RestartButton");
    }

    // Every sound a document names is one the game has (a wrong name would play nothing).
    private static void SoundRule(string path, IReadOnlyList<Node> roots, List<string> problems)
    {
        // A source with neither a clip nor a clip name passes; only a name that the lookup cannot
        // find is a problem.
        foreach (var source in roots.SelectMany(r => r.GetComponentsInChildren<AudioSource>(includeInactive: true)))
            if (source.clip is null && source.clipName.Length > 0 && AudioClips.TryGet(source.clipName) is null)
                problems.Add($"{path}: the AudioSource on '{source.Name}' names a sound '{source.clipName}' the game does not have");
        // The list is not public, so it is fetched by its field name. Renaming possibleClipNames
        // must be matched here, or the lookup gives null and the rule throws at the first win
        // panel.
        var clipNames = typeof(WinGUIController).GetField("possibleClipNames", BindingFlags.Instance | BindingFlags.NonPublic);
        foreach (var win in roots.SelectMany(r => r.GetComponentsInChildren<WinGUIController>(includeInactive: true)))
            foreach (var name in (List<string>)clipNames!.GetValue(win)!)
                if (AudioClips.TryGet(name) is null) problems.Add($"{path}: the win panel names a sound '{name}' the game does not have");
    }

    // The ghost: on its layer, floating (no gravity, no turning), with its dotted line.
    private static void GhostRule(string path, IReadOnlyList<Node> roots, List<string> problems)
    {
        if (path != "Templates/Ghost") return;
        var ghost = roots[0];
        if (ghost.GetComponent<GhostCharacter>() is null) problems.Add("the ghost template has no GhostCharacter");
        if (ghost.Layer != Layers.NameToLayer("MainCharacter")) problems.Add("the ghost is not on the MainCharacter layer");
        var body = ghost.GetComponent<Rigidbody>();
        if (body is null || body.useGravity || !body.freezeRotation) problems.Add("the ghost needs a body without gravity and with its rotation frozen");
        if (ghost.GetComponent<Collider>() is null) problems.Add("the ghost has no collider");
        // The pattern fails both for a missing LineRenderer and for one that is not dotted, so one
        // message covers the two cases.
        if (ghost.GetComponent<LineRenderer>() is not { dotted: true }) problems.Add("the ghost has no dotted possession line");
    }

    // Every font a document names is a shipped file: a wrong name would leave its texts undrawn.
    private static void FontRule(string path, IReadOnlyList<Node> roots, List<string> problems)
    {
        foreach (var root in roots)
        {
            foreach (var text in root.GetComponentsInChildren<Text>(includeInactive: true))
                CheckFont(path, text.Node.Path, "font", text.font, problems);
            // These fonts sit in fields of the GameDataManager and not on a Text, so the loop
            // above would not see them.
            foreach (var data in root.GetComponentsInChildren<GameDataManager>(includeInactive: true))
            {
                CheckFont(path, data.Node.Path, "chinesseFont", data.chinesseFont, problems);
                CheckFont(path, data.Node.Path, "russianFont", data.russianFont, problems);
            }
        }
    }

    /// <summary>
    /// An empty name and "Default" need no file and pass. Any other name is taken as a path
    /// relative to the content root and must include its extension, since nothing is appended
    /// before the file check.
    /// </summary>
    private static void CheckFont(string path, string node, string field, string? font, List<string> problems)
    {
        if (string.IsNullOrEmpty(font) || font == "Default") return;
        if (!File.Exists(Path.Combine(ShippedLevels.ContentRoot, font)))
            problems.Add($"{path}: {node}: {field} names '{font}', which is not a file under content/");
    }

    /// <summary>
    /// Searches the top nodes in order, inactive children included, and gives the first match, or
    /// null if no tree holds one.
    /// </summary>
    private static T? Find<T>(IReadOnlyList<Node> roots) where T : Component =>
        roots.Select(r => r.GetComponentInChildren<T>(includeInactive: true)).FirstOrDefault(c => c is not null);

    // A level is a single top node with a LevelView whose start, exit and confiner are set and lie
    // inside the level, and an exit trigger at the exit.
    private static void LevelRule(string path, IReadOnlyList<Node> roots, List<string> problems)
    {
        // Paths reach the rules relative to the content root and without an extension, as in
        // "Scenes/Gameplay", so this prefix picks out the level documents.
        if (!path.StartsWith("Levels/", StringComparison.Ordinal)) return;
        // Zero top nodes are reported here as well, which makes roots[0] valid below.
        if (roots.Count != 1)
        {
            problems.Add($"a level has one top node, found {roots.Count}");
            return;
        }
        // GetComponent looks at the top node itself, so a LevelView on a child does not count.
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
        // Each exit trigger is checked, not just the first, and its collider must be on the same
        // node.
        foreach (var exit in exits)
        {
            var trigger = exit.GetComponent<Collider>();
            if (trigger is null || !trigger.isTrigger) problems.Add($"the EndLevelTrigger on '{exit.Node.Name}' needs a trigger collider on its node");
        }
        // Unset places were reported above, so they only skip this check. Distance is measured
        // along z alone, with its sign: a start at z 2 and an exit at z 11.5 give 9.5 and are
        // reported, an exit at z 12 gives 10 and passes, and an exit behind the start gives a
        // negative value and is reported.
        if (view.charStarterPlaceholder is not null && view.exitPosition is not null
            && view.exitPosition.Position.Z - view.charStarterPlaceholder.Position.Z < 10f)
            problems.Add("the exit lies less than 10 units ahead of the start");
    }
}
