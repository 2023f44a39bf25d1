/*
 * Runs people and a watchman on the controllers shipped in the content folder instead of the small
 * ones built in test code. Each test triggers behaviour, steps the scene and reads the animator's
 * current state name. It then searches the runtime log for animator complaints, which catches a
 * parameter name or type the controller does not share with the code.
 */
using Wisp.Engine.Animation;
using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Engine.Storage;
using Wisp.Game.Npc;
using static Wisp.Game.Npc.AIBehaviour;
using HumanoidState = Wisp.Game.Npc.HumanoidBehaviours.HumanoidState;

namespace Wisp.Game.Tests.Npc;

/// <summary>What code fires at a person plays on the shipped person controller.</summary>
public class ShippedPersonAnimationTests
{
    private static AnimatorController Shipped(string name)
    {
        var file = Path.Combine(ContentStore.FindDefaultRoot(), "Animations", name + ".json");
        return AnimatorController.Parse(File.ReadAllText(file), file);
    }

    /// <summary>
    /// Meant for the `before` hook, which runs once the animator exists but before the behaviour is
    /// added, so the starting pose is applied to the shipped controller.
    /// </summary>
    private static void UseShipped(Node node, string name) => node.GetComponent<Animator>()!.Controller = Shipped(name);

    [Theory]
    [InlineData("Person")]
    [InlineData("PersonSeated")]
    public void A_guard_and_a_scenery_person_told_to_talk_play_a_talk(string controller)
    {
        using var scene = new NpcScene();
        var guard = scene.Person(Vector3.Zero, ai => NpcScene.Set(ai, "initialState", State.Talking), n => UseShipped(n, controller));
        var pilgrim = scene.Humanoid(new Vector3(3f, 0f, 0f), h => NpcScene.Set(h, "initialState", HumanoidState.Talking), n => UseShipped(n, controller));
        scene.StepSeconds(controller == "PersonSeated" ? 0.1f : 0.5f);

        // Only the start of the name is compared, so any state whose name begins with "Talking"
        // passes.
        Assert.StartsWith("Talking", guard.Node.GetComponent<Animator>()!.CurrentStateName);
        Assert.StartsWith("Talking", pilgrim.Node.GetComponent<Animator>()!.CurrentStateName);
        Assert.False(scene.Host.Runtime.Log.Contains("Animator on"), "an animation parameter was missing or of another kind");
    }

    [Fact]
    public void A_watchman_hit_twice_gets_dizzy_then_dies()
    {
        using var scene = new NpcScene();
        var node = new Node("Watchman");
        // Built by hand because `NpcScene` makes no watchman; the animator and collider go on
        // before the behaviour.
        node.AddComponent<Animator>().Controller = Shipped("Person");
        node.AddComponent<CapsuleCollider>();
        var watchman = node.AddComponent<SimpleWatchmen>();
        var animator = node.GetComponent<Animator>()!;
        scene.Step();

        watchman.GetHit();
        scene.StepSeconds(0.3f);
        Assert.Equal("Dizzy", animator.CurrentStateName);
        // The second hit comes while the watchman is still dizzy from the first.
        watchman.GetHit();
        scene.StepSeconds(3f);
        Assert.Equal("Die", animator.CurrentStateName);
        Assert.False(scene.Host.Runtime.Log.Contains("Animator on"), "an animation parameter was missing or of another kind");
    }
}
