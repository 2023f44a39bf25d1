/*
 * Checks what is in place once gameplay has loaded a level: the ghost, the camera, an opening
 * sequence, the spooky house variant, and what a restart clears. Each test writes its level as
 * JSON or uses the fixture's levels, passes `RegisterScenes` a callback that hangs the needed
 * parts on the manager, and then loads scene 2. The callback assigns the parts before the level
 * starts, so the manager finds them when it places the ghost and sets up the view. Several checks
 * depend on whether a frame has been stepped since the load.
 */
using Wisp.Engine.Cameras;
using Wisp.Engine.Core;
using Wisp.Engine.Tweens;
using Wisp.Game.Cameras;
using Wisp.Game.Core;
using Wisp.Game.Economy;
using Wisp.Game.Player;
using Wisp.Game.Tests.Economy;

namespace Wisp.Game.Tests.Core;

public class LevelStartTests
{
    // A level whose start point carries a possessable thing, with a box that confines the camera.
    private static string Level(string options) => $$"""
        {
          "nodes": [{
            "name": "Level_001",
            "components": [{ "type": "LevelView", "label": "Start",
              "charStarterPlaceholder": { "ref": "Level_001/Start" },
              "levelCamConfinner": { "ref": "Level_001/Bounds", "component": "BoxCollider" }{{options}} }],
            "children": [
              { "name": "Start", "position": [1, 0, 2], "components": [{ "type": "Possessable" }] },
              { "name": "Bounds", "components": [{ "type": "BoxCollider", "isTrigger": true, "size": [20, 10, 20] }] }
            ]
          }]
        }
        """;

    /// <summary>
    /// Carries the objects made inside the registration callback out to the test. Both fields are
    /// null until the scene is built, so they may be read only after `Enter` returns.
    /// </summary>
    private sealed class Scene
    {
        public GameManager Game = null!;
        public VirtualCamera TopCamera = null!;
    }

    private static Scene Enter(GameFixture f, string levelOptions)
    {
        // The file has to exist before the load, since the manager reads it while the scene
        // starts.
        f.WriteFile("Levels/Level_001.json", Level(levelOptions));
        var scene = new Scene();
        f.RegisterScenes(totalLevels: 1, gm =>
        {
            var cameras = new Node("Cameras").AddComponent<CameraManager>();
            scene.TopCamera = new Node("Top", cameras.Node).AddComponent<VirtualCamera>();
            cameras.topCamera = scene.TopCamera;
            gm.cameraManager = cameras;
            // The manager makes its ghost from this template, so the test reads the live one from
            // `currentMainCharacter`.
            gm.mainCharacterTemplate = LevelRig.Template<GhostCharacter>("Ghost");
            scene.Game = gm;
        });
        f.Host.Runtime.Scenes.LoadSceneNow(2);
        return scene;
    }

    /// <summary>
    /// The options are extra JSON properties placed right after the last one of the `LevelView`,
    /// which is why each non-empty string begins with a comma. A ghost that starts deactivated is
    /// still placed, followed and confined, so the camera is ready when it appears.
    /// </summary>
    [Theory]
    [InlineData("", true, false)]
    [InlineData(", \"characterStartDeactivated\": true", false, false)]
    [InlineData(", \"characterStartPossessing\": true", true, true)]
    public void The_ghost_starts_at_the_start_point_followed_and_confined_by_the_camera(string options, bool ghostActive, bool possessing)
    {
        using var f = new GameFixture(levels: 0);
        var s = Enter(f, options);
        var level = s.Game.currentLevel!;
        var start = level.charStarterPlaceholder!;
        var ghost = s.Game.currentMainCharacter!;

        Assert.Equal(new Vector3(1, 0, 2), ghost.Node.Position);
        Assert.Same(ghost.Node, s.TopCamera.Follow);
        Assert.NotNull(s.TopCamera.confiner);
        Assert.Same(level.levelCamConfinner!.Node, s.TopCamera.confiner!.Node);
        Assert.Equal(ghostActive, ghost.Node.ActiveSelf);
        // The start point is normally a mere marker and gets hidden. When the ghost starts out
        // possessing it, the same node is the body on screen and the parent of the ghost, so it
        // has to stay active; hiding it would hide the ghost too.
        Assert.Equal(possessing, start.ActiveSelf);
        // Without possession the ghost hangs under the level node, so it goes away together with
        // the level.
        Assert.Same(possessing ? start : level.Node, ghost.Node.Parent);
        Assert.Equal(possessing, ghost.isPossessing);
        Assert.Equal(possessing, start.GetComponent<Possessable>()!.isPossessed);
        Assert.Equal(new[] { ("progression", "start", "Level_001_Start") }, f.AnalyticsEvents());
    }

    [Theory]
    [InlineData(true, LevelView.SequenceCamPriority)]
    [InlineData(false, 10)]
    public void A_level_that_opens_with_a_sequence_hands_the_view_to_its_camera_before_the_first_frame(bool sequence, int priority)
    {
        using var f = new GameFixture(levels: 0);
        // The flag is written out as lower-case text because `bool.ToString()` gives `True` or
        // `False`, which JSON does not accept.
        f.WriteFile("Levels/Level_001.json", $$"""
            {
              "nodes": [{
                "name": "Level_001",
                "components": [{ "type": "LevelView", "startsWithSequence": {{(sequence ? "true" : "false")}},
                  "sequenceCam": { "ref": "Level_001/Intro" } }],
                "children": [{ "name": "Intro", "components": [{ "type": "VirtualCamera" },
                  { "type": "TweenAnimation", "kind": "LocalRotate", "offset": [0, 30, 0], "duration": 2 },
                  { "type": "TweenPathAnimation", "waypoints": [[0, 0, 4]], "duration": 2 }] }]
              }]
            }
            """);
        f.RegisterScenes(totalLevels: 1);
        f.Host.Runtime.Scenes.LoadSceneNow(2);
        var intro = f.Host.FindNode("Intro")!;
        var cam = intro.GetComponent<VirtualCamera>()!;
        // Right after the load the camera still has the priority 10 it was authored with, in both
        // cases. The hand-over comes during the first step, so checking only after the step could
        // not tell when it happened.
        Assert.Equal(10, cam.Priority);
        f.Host.Step(1);
        Assert.Equal(priority, cam.Priority);
        // The shot's movement, authored on the camera's node, runs only in the sequence.
        Assert.Equal(sequence, intro.GetComponent<TweenAnimation>()!.IsPlaying);
        // The camera node carries a rotation and a path tween. Both must wait for the sequence; if
        // they played by themselves, a level without a sequence would move its unused camera.
        Assert.Equal(sequence, intro.GetComponent<TweenPathAnimation>()!.IsPlaying);
    }

    [Fact]
    public void The_spooky_house_opens_its_own_level_without_results_or_a_level_start()
    {
        // One ordinary level is written on purpose. `Level_001` could therefore be loaded, and its
        // absence below shows that house mode chose the other file.
        using var f = new GameFixture(levels: 1);
        f.WriteFile("SpookyHouse/SpookyHouse.json", """
            {
              "nodes": [{
                "name": "House",
                "components": [{ "type": "LevelView", "label": "House", "charStarterPlaceholder": { "ref": "House/Start" } }, { "type": "HouseManager" }],
                "children": [{ "name": "Start", "position": [0, 0, 3] }]
              }]
            }
            """);
        // The mode is static and decides which level file the manager opens, so it is set before
        // the scene loads.
        GameManager.isSpookyHouseMode = true;
        FunHouseUIController? ui = null;
        ResultsController? results = null;
        f.RegisterScenes(totalLevels: 1, gm =>
        {
            results = new Node("Results").AddComponent<ResultsController>();
            var uiNode = new Node("House UI");
            // The overlay starts switched off, so finding it active later proves that the level
            // start turned it on.
            uiNode.SetActive(false);
            ui = uiNode.AddComponent<FunHouseUIController>();
            gm.resultsController = results;
            gm.funHouseUIController = ui;
            gm.mainCharacterTemplate = LevelRig.Template<GhostCharacter>("Ghost");
        });
        f.Host.Runtime.Scenes.LoadSceneNow(2);

        var game = GameManager.get;
        Assert.Equal("House", game.currentLevel!.label);
        Assert.Null(f.Host.FindNode("Level_001"));
        Assert.False(results!.Node.ActiveSelf);
        Assert.False(game.currentLevel.charStarterPlaceholder!.ActiveSelf);
        Assert.Equal(new Vector3(0, 0, 3), game.currentMainCharacter!.Node.Position);
        Assert.True(ui!.Node.ActiveSelf);
        Assert.Same(game.currentLevel.GetComponent<HouseManager>(), ui.houseManager);
        // The full event list is compared: the house reports one design event and no progression
        // start, so visits do not count as played levels.
        Assert.Equal(new[] { ("design", "", "OpenSpookyHouse") }, f.AnalyticsEvents());
    }

    /// <summary>
    /// Both ways to restart must end in the same state. With the first level no ad is due, so the
    /// ad path restarts within the same call and needs no step before the checks.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_restart_drops_the_level_coins_and_hides_the_waiting_indicator(bool afterAd)
    {
        using var f = new GameFixture();
        Node? loader = null;
        CurrenciesManager? currencies = null;
        f.RegisterScenes(totalLevels: 3, gm =>
        {
            var results = new Node("Results").AddComponent<ResultsController>();
            loader = new Node("Loader", results.Node);
            loader.SetActive(false);
            results.loader = loader;
            currencies = new Node("Currencies").AddComponent<CurrenciesManager>();
            gm.resultsController = results;
            gm.currenciesManager = currencies;
        });
        f.Host.Runtime.Scenes.LoadSceneNow(2);
        var game = GameManager.get;
        // Seven coins are collected first, so that the zero below can only come from the restart.
        currencies!.AddLevelCurrency(7);

        // The first levels get no interstitial, so the restart comes at once either way.
        if (afterAd) game.RestartAfterAdIFNeeded();
        else game.RestartLevel();

        // The coins and the loader are checked before the frame is stepped, because the step
        // replaces the scene and destroys the objects these variables refer to.
        Assert.Equal(0, currencies.coinsThisLevel);
        Assert.False(loader!.ActiveSelf);
        f.Host.Step(1);
        Assert.True(game == null, "gameplay was reloaded");
    }
}
