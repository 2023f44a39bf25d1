/*
 * Plays one whole possession of the cool robot, from the tap that sends the ghost in to its
 * release at the exit. The set-up callback builds the robot with its target, exit, hand and cake
 * template; the test then steps the scene through the dive, the throw and the landing, checking
 * the state at each stage. The order matters, because each wait starts from where the stage before
 * it ended.
 */
using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Game.Hazards.Projectiles;
using Wisp.Game.Player;
using Wisp.Game.Tests.Player;

namespace Wisp.Game.Tests.Controllables;

/// <summary>The cool robot: possessing it turns it to its target, throws one cake and lets the ghost out at its exit when the cake lands.</summary>
public class CoolRobotTests
{
    [Fact]
    public void Possessing_the_robot_throws_a_cake_at_the_target_and_frees_the_ghost_at_the_exit_when_it_lands()
    {
        using var scene = new PlayerScene();
        var target = new Node("Target") { LocalPosition = new Vector3(4, 0, 1) };
        var exit = new Node("Exit") { LocalPosition = new Vector3(-2, 0, -2) };
        var hand = new Node("Hand") { LocalPosition = new Vector3(0.5f, 1.5f, 1) };
        var cakeNode = new Node("Cake") { LocalPosition = new Vector3(0, 0, -50) };
        var cakeBody = cakeNode.AddComponent<Rigidbody>();
        // Kinematic, so the template keeps its place far behind the scene while its copies fly.
        cakeBody.isKinematic = true;
        var template = cakeNode.AddComponent<CakeProjectile>();

        // Assigned inside the set-up callback, so it is usable only once that has run.
        CoolRobotEntity robot = null!;
        var thing = scene.AddPossessable("Robot", new Vector3(0.5f, PlayerScene.GhostHeight, 1), setUp: p =>
        {
            ControllableRig.AddAnimator(p.Node);
            var voice = p.Node.AddComponent<AudioSource>();
            voice.playOnAwake = false;
            voice.clipName = "scared";
            robot = p.Node.AddComponent<CoolRobotEntity>();
            robot.target = target;
            robot.exit = exit;
            robot.throwingOrigin = hand;
            robot.projectileTemplate = template;
        });
        var dive = new Node("GhostToParticles").AddComponent<GhostToParticles>();
        scene.Step();
        // The robot never steers from the stick, taken or not.
        scene.Joystick(0f, 0f);
        scene.Tap();
        scene.Dive(thing, dive);
        Assert.True(thing.isPossessed);
        // The audio source is not looked up at the moment of possession; it is filled in by the
        // time of the throw, checked below.
        Assert.Null(robot.aSource);

        scene.StepSeconds(0.9f);
        Assert.True(thing.isPossessed);
        Assert.True(robot.selfAnimator!.IsTriggerSet("Attack"));
        // Turned to face the target, which stands straight to its right.
        Assert.Equal(90f, ControllableRig.Yaw(robot.Node), 1);
        Assert.Same(robot.GetComponent<AudioSource>(), robot.aSource);
        Assert.Contains(scene.Host.Runtime.Service<AudioMixer>().PlayLog, r => r.SourceName == "Robot");
        var cakes = scene.Host.Runtime.Scenes.FindAll<CakeProjectile>();
        // The template is itself an active cake, so it must go before the thrown one can be
        // counted.
        cakes.Remove(template);
        var cake = Assert.Single(cakes);

        // The ghost must be freed within 30 frames, and at that moment the cake is one unit above
        // the target's origin, which ties the release to the landing.
        Assert.True(scene.Host.StepUntil(() => !thing.isPossessed, 30));
        PlayerScene.Near(target.Position + Vector3.UnitY, cake.Node.Position);
        scene.StepSeconds(0.2f);
        // The ghost comes out at the exit's x and z but at its own height, not at the exit's
        // height of 0.
        PlayerScene.Near(new Vector3(-2, PlayerScene.GhostHeight, -2), scene.Ghost.Node.Position);
        Assert.False(scene.Ghost.isPossessing);

        // One throw per possession.
        scene.StepSeconds(2f);
        Assert.Single(scene.Host.Runtime.Scenes.FindAll<CakeProjectile>(), c => c != template);
    }
}
