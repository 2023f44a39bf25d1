/*
 * Checks how gameplay turns the stored progress into a level, starts it, ends it and moves on. The
 * static helpers that map an index to a number, name or path are called directly. Most other tests
 * register the scenes, write `CurrentLevelIndex`, load scene 2 and then read the manager through
 * `GameManager.get`; that order matters, because the level is chosen while the scene loads.
 * Indexes count from 0 and level numbers from 1, so index 4 is level 5. Outcomes are read back
 * from the stored index, the analytics events and the nodes in the scene.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Scenes;
using Wisp.Engine.Services;
using Wisp.Engine.Storage;
using Wisp.Game.Core;
using Wisp.Game.Economy;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Core;

public class GameManagerTests
{
    /// <summary>
    /// The number is the remainder of the index by the count, plus one: 85 rem 40 is 5, so template
    /// 6. The remainder keeps the sign of the index, which is why -1 gives 0. The extreme rows
    /// guard the arithmetic: `int.MinValue` has no positive int counterpart, and `int.MinValue %
    /// -1` overflows in plain int arithmetic, yet both must return a number.
    /// </summary>
    [Theory]
    [InlineData(0, 40, 1)]
    [InlineData(39, 40, 40)]
    [InlineData(40, 40, 1)]
    [InlineData(85, 40, 6)]
    [InlineData(999, 40, 40)]   // 999 rem 40 = 39
    [InlineData(5, 0, 6)]       // no count: unwrapped
    [InlineData(41, -40, 2)]    // a negative count acts as its size
    [InlineData(-1, 40, 0)]
    [InlineData(7, int.MinValue, 8)]
    [InlineData(int.MinValue, -1, 1)]
    [InlineData(int.MaxValue, 0, int.MaxValue)] // the last index there is does not wrap to a negative number
    public void Level_numbers_wrap_by_the_template_count(int index, int total, int expected) =>
        Assert.Equal(expected, GameManager.LevelNumber(index, total));

    /// <summary>
    /// Reports must tell a replayed template from its first pass, so index 40 is named 041 here
    /// although it wraps to template 1 of 40. The last row needs the addition done in a type wider
    /// than int, as 2147483647 + 1 does not fit in one.
    /// </summary>
    [Theory]
    [InlineData(0, "Intro", "Level_001_Intro")]
    [InlineData(40, "Gap", "Level_041_Gap")]
    [InlineData(999, "X", "Level_1000_X")]
    [InlineData(int.MaxValue, "X", "Level_2147483648_X")]
    public void Analytics_names_use_the_unwrapped_number(int index, string label, string expected) =>
        Assert.Equal(expected, GameManager.LevelName(index, label));

    /// <summary>
    /// Three digits is a minimum width and not a limit: 12 gains a zero, while 1000 keeps its four
    /// digits.
    /// </summary>
    [Theory]
    [InlineData(1, "Levels/Level_001")]
    [InlineData(12, "Levels/Level_012")]
    [InlineData(120, "Levels/Level_120")]
    [InlineData(1000, "Levels/Level_1000")]
    public void Level_paths_pad_to_three_digits(int n, string expected) => Assert.Equal(expected, GameManager.LevelPath(n));

    [Fact]
    public void Entering_gameplay_plays_the_stored_level_and_reports_its_start()
    {
        // Index 4 with three templates gives 4 rem 3 = 1, so template 2 is loaded and its label is
        // L2. The event still carries the unwrapped number 005 next to the label of the template
        // that was played. The start placeholder only marks a place, so it must be hidden once the
        // level runs.
        using var f = new GameFixture();
        f.RegisterScenes(totalLevels: 3);
        Prefs.SetInt("CurrentLevelIndex", 4); // wraps to template 2
        f.Host.Runtime.Scenes.LoadSceneNow(2);
        var gm = GameManager.get;
        Assert.Equal("L2", gm.currentLevel!.label);
        Assert.NotNull(f.Host.FindNode("Level_002"));
        Assert.False(gm.currentLevel.charStarterPlaceholder!.ActiveSelf);
        Assert.Equal(new[] { ("progression", "start", "Level_005_L2") }, f.AnalyticsEvents());
    }

    /// <summary>
    /// A level file beyond the count wins over wrapping. Index 10 would wrap to 10 rem 3 = 1,
    /// template 2, but level 11 exists and is played under its own label.
    /// </summary>
    [Fact]
    public void A_stored_index_past_the_count_plays_its_own_level_when_it_ships_and_wraps_otherwise()
    {
        using var f = new GameFixture();
        f.WriteLevel(11, "Eleven");
        f.RegisterScenes(totalLevels: 3);
        Prefs.SetInt("CurrentLevelIndex", 10);
        f.Host.Runtime.Scenes.LoadSceneNow(2);
        Assert.Equal("Eleven", GameManager.get.currentLevel!.label);

        // Level 12 does not ship: index 11 wraps to template 3.
        Assert.Equal(3, GameManager.LevelToPlay(11, 3));
        // Index 1 lies within the count, so it maps straight to level 2.
        Assert.Equal(2, GameManager.LevelToPlay(1, 3));
    }

    /// <summary>
    /// Index 11 asks for level 12, which has no file, so the search goes upward until it meets
    /// level 21 at index 20. The new index is also written to the store, so the next win counts on
    /// from 20 and not from 11.
    /// </summary>
    [Fact]
    public void Past_the_count_a_level_that_does_not_ship_yet_moves_on_to_the_next_that_does()
    {
        using var f = new GameFixture();
        f.WriteLevel(21, "TwentyOne");
        f.RegisterScenes(totalLevels: 3);
        Prefs.SetInt("CurrentLevelIndex", 11); // levels 12 to 20 are not built
        f.Host.Runtime.Scenes.LoadSceneNow(2);
        var gm = GameManager.get;
        Assert.Equal("TwentyOne", gm.currentLevel!.label);
        Assert.Equal(20, Prefs.GetInt("CurrentLevelIndex"));
        Assert.Equal(new[] { ("progression", "start", "Level_021_TwentyOne") }, f.AnalyticsEvents());

        // Within the count nothing moves; past the last shipped level the index stays and wraps.
        Assert.Equal(1, GameManager.NextShippedIndex(1, 3));
        // Nothing ships from level 22 on, so the search returns the index it was given, and
        // `LevelToPlay` then wraps it: 21 rem 3 = 0, template 1.
        Assert.Equal(21, GameManager.NextShippedIndex(21, 3));
        Assert.Equal(1, GameManager.LevelToPlay(21, 3));
    }

    [Fact]
    public void A_level_ends_once_and_a_win_advances_the_index_once()
    {
        using var f = new GameFixture();
        f.RegisterScenes(totalLevels: 3);
        f.Host.Runtime.Scenes.LoadSceneNow(2);
        var gm = GameManager.get;
        // The first call decides the result. The later loss and win must change nothing, or one
        // level could report two outcomes and skip an index; the single completion event, the
        // index of 1 and the one heavy haptic each check this.
        gm.EndLevel(true);
        gm.EndLevel(false);
        gm.EndLevel(true);
        Assert.Equal(1, gm.currentLevelIndex);
        Assert.Equal(1, Prefs.GetInt("CurrentLevelIndex"));
        Assert.Equal(new[] { ("progression", "start", "Level_001_L1"), ("progression", "complete", "Level_001_L1") }, f.AnalyticsEvents());
        Assert.Equal(1, Haptics.Current.Count(HapticKind.HeavyImpact));
    }

    /// <summary>
    /// For the second row, 2147483647 rem 3 is 1, so template 2 (L2) is played, and the win must
    /// not push the index past the int range into a negative number. For the first row, -3 is
    /// treated as 0, so a win stores 1.
    /// </summary>
    [Theory]
    [InlineData(-3, "Level_001_L1", 1)]                           // an index below 0 reads as 0
    [InlineData(int.MaxValue, "Level_2147483648_L2", int.MaxValue)] // the last index stays the last
    public void A_stored_index_out_of_range_plays_and_advances_within_range(int stored, string name, int afterWin)
    {
        using var f = new GameFixture();
        var gm = Play(f, stored);
        Assert.Equal(("progression", "start", name), f.AnalyticsEvents()[0]);
        gm.EndLevel(true);
        Assert.Equal(afterWin, Prefs.GetInt("CurrentLevelIndex"));
    }

    /// <summary>
    /// The stored value after a win is the larger of the old progress and the index after the
    /// played level. Stored 5 with level index 1 compares 5 and 2 and keeps 5; stored 1 with level
    /// index 2 compares 1 and 3 and takes 3.
    /// </summary>
    [Theory]
    [InlineData(5, 1, "L2", 5)] // an earlier level: a win there leaves the progress as it was
    [InlineData(1, 2, "L3", 3)] // a later one: a win there raises it
    public void A_level_chosen_by_flag_never_lowers_the_stored_progress(int stored, int chosen, string label, int afterWin)
    {
        using var f = new GameFixture();
        // The override is static and is read while gameplay loads, so it has to be set before
        // `Play`.
        GameManager.levelOverride = chosen;
        var gm = Play(f, stored);
        Assert.Equal(label, gm.currentLevel!.label);
        gm.EndLevel(true);
        Assert.Equal(afterWin, Prefs.GetInt("CurrentLevelIndex"));
        Assert.Equal(chosen + 1, gm.currentLevelIndex); // the next level after the one played
    }

    // Three level templates, the stored index, and gameplay entered.
    private static GameManager Play(GameFixture f, int stored)
    {
        // The stored index must be in place before the load, because the manager has already
        // picked and started its level when `LoadSceneNow` returns.
        f.RegisterScenes(totalLevels: 3);
        Prefs.SetInt("CurrentLevelIndex", stored);
        f.Host.Runtime.Scenes.LoadSceneNow(2);
        return GameManager.get;
    }

    /// <summary>
    /// The index stays at 2 after a loss, so the same level comes up again, and the fail event
    /// names that level as number 3.
    /// </summary>
    [Fact]
    public void A_loss_keeps_the_index_and_reports_a_fail()
    {
        using var f = new GameFixture();
        f.RegisterScenes(totalLevels: 3);
        Prefs.SetInt("CurrentLevelIndex", 2);
        f.Host.Runtime.Scenes.LoadSceneNow(2);
        GameManager.get.EndLevel(false);
        Assert.Equal(2, Prefs.GetInt("CurrentLevelIndex"));
        Assert.Equal(("progression", "fail", "Level_003_L3"), f.AnalyticsEvents()[^1]);
    }

    [Fact]
    public void A_scene_saved_with_a_level_in_it_plays_that_level()
    {
        using var f = new GameFixture();
        f.Host.Runtime.Scenes.Register(2, "Gameplay", _ =>
        {
            // The scene builder adds a `LevelView` ahead of the manager. The manager has to adopt
            // the level it finds; loading the template for index 0 as well would leave two levels
            // in the scene, which the lookup of `Level_001` rules out.
            var level = new Node("Saved");
            level.AddComponent<LevelView>().label = "Saved";
            new Node("GameManager").AddComponent<GameManager>();
        });
        f.Host.Runtime.Scenes.LoadSceneNow(2);
        Assert.Equal("Saved", GameManager.get.currentLevel!.label);
        Assert.Null(f.Host.FindNode("Level_001"));
    }

    /// <summary>
    /// Three ways to fail lead to the same recovery: no file at all, JSON cut off in the middle,
    /// and valid JSON whose nodes carry no `LevelView`. Each must leave a reason that the player's
    /// log also holds.
    /// </summary>
    [Theory]
    [InlineData("missing", "Levels/Level_001")]
    [InlineData("broken", "Levels/Level_001")]
    [InlineData("no view", "it has no LevelView")]
    public void A_level_that_cannot_load_goes_back_to_the_menu_with_the_reason_and_keeps_the_index(string fault, string inMessage)
    {
        using var f = new GameFixture(levels: 0);
        // The "missing" case has no branch, because a fixture with zero levels already lacks the
        // file.
        switch (fault)
        {
            case "broken": f.WriteFile("Levels/Level_001.json", "{ \"nodes\": [ { \"name\": "); break;
            case "no view": f.WriteFile("Levels/Level_001.json", "{ \"nodes\": [ { \"name\": \"Empty\" } ] }"); break;
        }
        f.RegisterScenes(totalLevels: 3);
        // Index 3 wraps to 3 rem 3 = 0, so the level asked for is `Level_001`, the path named in
        // the expected messages. Keeping 3 in the store means a failed load costs no progress.
        Prefs.SetInt("CurrentLevelIndex", 3);
        f.Host.Runtime.Scenes.LoadSceneNow(2);
        f.Host.Step(1);
        Assert.NotNull(f.Host.FindNode("Menu"));
        Assert.Contains(inMessage, GameManager.lastLoadError);
        Assert.True(f.Host.Runtime.Log.Contains(GameManager.lastLoadError));
        Assert.Equal(3, Prefs.GetInt("CurrentLevelIndex"));
        Assert.DoesNotContain(f.AnalyticsEvents(), e => e.Status == "start");
    }

    /// <summary>
    /// Going back from index 0 stays at 0, so the stored index cannot become negative this way. A
    /// restart reloads the scene without touching the index.
    /// </summary>
    [Theory]
    [InlineData("next", 3, 4)]
    [InlineData("prev", 3, 2)]
    [InlineData("prev", 0, 0)]
    [InlineData("restart", 3, 3)]
    public void Scene_changes_reload_gameplay_with_the_right_index(string op, int before, int after)
    {
        using var f = new GameFixture();
        var first = Play(f, before);
        switch (op)
        {
            case "next": first.GoToNextLevel(); break;
            case "prev": first.GoToPrevLevel(); break;
            case "restart": first.RestartLevel(); break;
        }
        // The reload takes effect in the next frame, so one step is needed before the new manager
        // can be read.
        f.Host.Step(1);
        Assert.Equal(after, Prefs.GetInt("CurrentLevelIndex"));
        // The variable still holds the old reference; the engine's own equality makes a destroyed
        // object compare equal to null.
        Assert.True(first == null, "the old scene's manager is gone");
        Assert.False(GameManager.get.levelEnded);
    }

    /// <summary>
    /// The skin data lives in the persistent scene, which outlasts a gameplay reload. If each load
    /// made its own, the restart would leave two managers here and `Assert.Single` would fail.
    /// </summary>
    [Fact]
    public void Gameplay_creates_the_skin_data_once_for_the_run()
    {
        using var host = new HeadlessHost();
        ContentScenes.RegisterAll(host.Runtime);
        host.Runtime.Scenes.LoadSceneNow(GameManager.GameplayScene);
        GameManager.get.RestartLevel();
        host.Step(2);
        var managers = host.Runtime.Scenes.FindAll<GameDataManager>();
        Assert.Single(managers);
        Assert.Same(host.Runtime.Scenes.Persistent, managers[0].Node.Scene);
        Assert.NotEmpty(managers[0].skinsList);
    }

    /// <summary>
    /// The second read must return the node made by the first, or each caller would work with a
    /// manager of its own.
    /// </summary>
    [Fact]
    public void Without_a_manager_in_the_scene_get_creates_a_named_node()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var gm = GameManager.get;
        Assert.Equal("GameManager (Singleton)", gm.Node.Name);
        Assert.Same(gm, GameManager.get);
    }

    /// <summary>
    /// Code in the menu may touch `GameManager.get` and so create a manager outside gameplay. That
    /// manager must stay idle: no level, no ghost, no scene change and no progression event, even
    /// after two more frames.
    /// </summary>
    [Fact]
    public void Asked_for_from_the_main_menu_the_manager_starts_no_level()
    {
        using var host = new HeadlessHost(contentRoot: ContentStore.FindDefaultRoot());
        ContentScenes.RegisterAll(host.Runtime);
        host.Runtime.Scenes.LoadSceneNow(GameManager.MainMenuScene);
        host.Step();

        var gm = GameManager.get;
        host.Step(2);

        Assert.Equal("GameManager (Singleton)", gm.Node.Name);
        Assert.Null(gm.currentLevel);
        Assert.Null(gm.currentMainCharacter);
        Assert.Null(host.Find<LevelView>());
        Assert.Null(host.Find<GhostCharacter>());
        Assert.Equal(GameManager.MainMenuScene, host.Runtime.Scenes.ActiveScene.Index);
        var analytics = Path.Combine(host.DataFolder, "analytics.jsonl");
        // The analytics file may not exist when nothing was logged, so its existence is tested
        // before it is read.
        Assert.False(File.Exists(analytics) && File.ReadAllText(analytics).Contains("progression"), "a level start was reported from the menu");
    }
}
