/*
 * Opens the shipped gameplay scene in a FlowRig, fires one named switch per case and checks the
 * outline state after a single step. The cases call the game's components directly on bare nodes
 * instead of playing up to the moment that would trigger them. OutlinesOn is read from the type,
 * so the last check also ties the effect in the scene to the camera manager's node.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Engine.Rendering;
using Wisp.Game.Core;
using Wisp.Game.Effects;
using Wisp.Game.Hazards.Mechanisms;
using Wisp.Game.Minigames;
using Wisp.Game.Player;
using Wisp.Game.Tests.Flow;

namespace Wisp.Game.Tests.Content;

/// <summary>Every outline switch of the game reaches the outline renderer of the shipped gameplay scene.</summary>
public class OutlineSwitchTests
{
    public static TheoryData<string> Switches => new() { "whirlpool", "minigame end", "developer panel", "level without outlines" };

    /// <summary>
    /// Each name must match a case label; an unmatched one would switch nothing, and the outlines
    /// would still be on where off is expected.
    /// </summary>
    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_switch_turns_the_shipped_scenes_outlines(string which)
    {
        using var rig = new FlowRig();
        rig.Open(GameManager.GameplayScene);
        var game = rig.Host.Find<GameManager>()!;
        Assert.True(OutlineEffect.OutlinesOn);
        bool expected = false;
        switch (which)
        {
            case "whirlpool":
                var boat = new Node("Boat");
                var hull = boat.AddComponent<BoxCollider>();
                boat.AddComponent<ControllableBoat>();
                new Node("Whirl").AddComponent<Waterwhirl>().OnTriggerEnter(hull);
                break;
            case "minigame end":
                // A minigame switches the outlines off when it opens and back on when it is won.
                OutlineManagement.get.EnableOutline(false);
                Assert.False(OutlineEffect.OutlinesOn);
                new Node("Minigame").AddComponent<MinigameController>().OnMiniGameCompleted();
                expected = true;
                break;
            case "developer panel":
                new Node("DevPanel").AddComponent<DevPanelController>().ToggleOutline(false);
                break;
            case "level without outlines":
                var level = new Node("Level");
                // The node is inactive while LevelView is added, so the flag is already set when
                // activation brings the component to life.
                level.SetActive(false);
                level.AddComponent<LevelView>().disableOutline = true;
                level.SetActive(true);
                break;
        }
        rig.Host.Step();
        Assert.Equal(expected, OutlineEffect.OutlinesOn);
        Assert.Same(game.cameraManager!.Node, rig.Host.Find<OutlineEffect>()!.Node);
    }
}
