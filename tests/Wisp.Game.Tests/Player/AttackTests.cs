/*
 * Places a character with a vision cone near the ghost, runs a set number of frames and checks the
 * AI state, flags and position that result. PlayerScene puts the ghost at the origin, so a Watcher
 * on +x, which faces -x, has it straight ahead, while one on -x looks away from it. The distance
 * then decides the outcome: outside the cone's radius nothing starts, beyond four units a chase
 * comes first, and closer in the attack starts at once. Conditions such as a possessing ghost or a
 * static drone are set before the first step, because the character reacts within a few frames.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Engine.Vision;
using Wisp.Game.Npc;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Player;

/// <summary>Watching characters: what their vision cone sees, the attack, the chase and how an attack ends.</summary>
public class AttackTests
{
    /// <summary>A watching character facing -x toward the ghost, with its cone on the node itself.</summary>
    private static T Watcher<T>(Vector3 at, float viewRadius = 8f) where T : BaseCharacter, new() =>
        Characters.Make<T>(typeof(T).Name, at, before: n =>
        {
            // Make runs this callback before it adds T, so the facing, the cone and the
            // AIBehaviour are already on the node when the character component arrives.
            n.Forward = -Vector3.UnitX;
            var eye = new Node("Eye", n);
            var cone = eye.AddComponent<VisionCone>();
            cone.viewRadius = viewRadius;
            cone.viewAngle = 90f;
            n.AddComponent<AIBehaviour>().currentState = AIBehaviour.State.Watching;
        });

    /// <summary>
    /// At 3 units the ghost is inside the 8 unit radius and nearer than four units, so the guard
    /// goes straight to Attacking without a chase.
    /// </summary>
    [Fact]
    public void A_guard_that_sees_the_free_ghost_attacks_it_and_stops_watching()
    {
        using var scene = new PlayerScene();
        var guard = Watcher<HumanCharacter>(new Vector3(3f, PlayerScene.GhostHeight, 0));
        scene.Step(3);

        Assert.True(guard.isAttacking);
        Assert.Same(scene.Ghost.Node, guard.target);
        Assert.Equal(AIBehaviour.State.Attacking, guard.characterAI!.currentState);
        // The radius drops from 8 to 0 during the attack, so a cone that stayed open would fail
        // here.
        Assert.Equal(0f, guard.visionSight!.viewRadius);
        Assert.True(guard.animator!.GetBool("IsFiring"));
        // A person attacking the ghost keeps it from possessing anything.
        Assert.True(scene.Ghost.isTargetedForAbsorb);
    }

    /// <summary>
    /// Same place and same cone as the guard above; only the character type differs, so the missing
    /// mark comes from the type and not from the distance.
    /// </summary>
    [Fact]
    public void A_robot_does_not_mark_the_ghost_as_targeted()
    {
        using var scene = new PlayerScene();
        var robot = Watcher<RobotCharacter>(new Vector3(3f, PlayerScene.GhostHeight, 0));
        scene.Step(3);
        Assert.True(robot.isAttacking);
        Assert.False(scene.Ghost.isTargetedForAbsorb);
    }

    [Fact]
    public void A_guard_does_not_attack_the_ghost_inside_a_possessed_thing()
    {
        using var scene = new PlayerScene();
        var guard = Watcher<HumanCharacter>(new Vector3(3f, PlayerScene.GhostHeight, 0));
        // Set before the first frame, so the cone never meets a free ghost. The flag alone is
        // enough; no possessed thing has to exist.
        scene.Ghost.isPossessing = true;
        scene.Step(3);
        Assert.False(guard.isAttacking);
        Assert.Equal(AIBehaviour.State.Watching, guard.characterAI!.currentState);
        Assert.Equal(8f, guard.visionSight!.viewRadius);
    }

    /// <summary>
    /// Six units lies between the four unit limit and the 8 unit view radius, so the guard sees the
    /// ghost but has to close in first.
    /// </summary>
    [Fact]
    public void An_attacker_chases_a_target_beyond_four_units_a_tenth_of_a_unit_a_frame_then_fires_from_where_it_stands()
    {
        using var scene = new PlayerScene();
        var guard = Watcher<HumanCharacter>(new Vector3(6f, PlayerScene.GhostHeight, 0));
        scene.Step(2);
        Assert.True(guard.isAttacking);
        Assert.Equal(AIBehaviour.State.Chasing, guard.characterAI!.currentState);
        float x = guard.Node.Position.X;
        scene.Step(5);
        // Five frames at 0.1 a frame make 0.5 units.
        Assert.Equal(x - 0.5f, guard.Node.Position.X, 2);

        // From 6 units down to 4 takes about 20 frames, well inside the 60 allowed. The stop may
        // overshoot four by one step of 0.1, hence a lower bound somewhat below 3.9.
        scene.Host.StepUntil(() => guard.characterAI.currentState == AIBehaviour.State.Attacking, 60);
        Assert.InRange(Vector3.Distance(guard.Node.Position, scene.Ghost.Node.Position), 3.85f, 4.01f);
    }

    [Theory]
    [InlineData(1f / 60f)]  // some frames run no physics step
    [InlineData(1f / 30f)]  // some frames run two
    public void The_chase_covers_a_tenth_of_a_unit_every_frame_whatever_the_physics_steps_in_between(float frameTime)
    {
        using var scene = new PlayerScene();
        scene.Host.FrameTime = frameTime;
        // The start at 12 units needs a radius above the default 8. Forty frames cover 4 units and
        // end near 8, still beyond four, so the chase does not stop during the measurement.
        var guard = Watcher<HumanCharacter>(new Vector3(12f, PlayerScene.GhostHeight, 0), viewRadius: 14f);
        scene.Step();
        Assert.Equal(AIBehaviour.State.Chasing, guard.characterAI!.currentState);
        float x = guard.Node.Position.X;
        scene.Step(40);
        // The last frame's move may still wait for its physics step.
        Assert.InRange(x - guard.Node.Position.X, 4f - 0.1f - 1e-3f, 4f + 1e-3f);
    }

    /// <summary>
    /// The AI state changes on the next frame, but isAttacking and IsFiring last about half a
    /// second longer. A static drone keeps the Attacking state throughout, even after the attack
    /// itself has ended.
    /// </summary>
    [Theory]
    [InlineData(false, AIBehaviour.State.Pasive)]
    [InlineData(true, AIBehaviour.State.Attacking)]
    public void An_attacker_whose_target_is_being_absorbed_stops_half_a_second_later(bool staticDrone, AIBehaviour.State expected)
    {
        using var scene = new PlayerScene();
        BaseCharacter attacker = staticDrone
            ? Watcher<DroneCharacter>(new Vector3(3f, PlayerScene.GhostHeight, 0))
            : Watcher<HumanCharacter>(new Vector3(3f, PlayerScene.GhostHeight, 0));
        if (attacker is DroneCharacter drone) drone.isStatic = true;
        scene.Step(3);
        Assert.True(attacker.isAttacking);

        scene.Ghost.isBeingAbsorbed = true;
        scene.Step();
        Assert.Equal(expected, attacker.characterAI!.currentState);
        // One frame of 0.02 s plus 0.46 s is 0.48 s, just short of the half second; the next 0.06
        // s brings it to 0.54 s, just past it.
        scene.StepSeconds(0.46f);
        Assert.True(attacker.isAttacking);
        scene.StepSeconds(0.06f);
        Assert.False(attacker.isAttacking);
        Assert.False(attacker.animator!.GetBool("IsFiring"));
        Assert.Equal(expected, attacker.characterAI.currentState);
    }

    [Fact]
    public void A_level_event_makes_the_character_celebrate_and_a_charge_kills_it()
    {
        using var scene = new PlayerScene();
        // On the -x side the guard faces away from the ghost, so no attack interferes with the
        // states checked below.
        var guard = Watcher<HumanCharacter>(new Vector3(-6f, PlayerScene.GhostHeight, 0));
        // A body locked in both ways gives KillByCharge something to undo; left locked, it could
        // not be thrown.
        guard.rb!.isKinematic = true;
        guard.rb.constraints = RigidbodyConstraints.FreezeAll;
        scene.Step();
        guard.OnTargetCaptured();
        Assert.Equal(AIBehaviour.State.Celebrate, guard.characterAI!.currentState);

        guard.KillByCharge();
        Assert.Equal(AIBehaviour.State.Killed, guard.characterAI.currentState);
        Assert.False(guard.rb.isKinematic);
        Assert.True(guard.rb.useGravity);
        Assert.Equal(RigidbodyConstraints.None, guard.rb.constraints);
        var before = guard.Node.Position;
        scene.Step(5);
        Assert.True(guard.Node.Position.Y > before.Y, "thrown upward");
    }

    [Fact]
    public void A_watcher_gets_its_cone_from_the_shared_template_at_its_sight_origin()
    {
        using var scene = new PlayerScene();
        var template = new Node("GuardSight");
        var cone = template.AddComponent<VisionCone>();
        cone.viewRadius = 7f;
        template.SetActive(false);
        // The manager must hold the template before the guard is activated below, since the guard
        // takes its cone from there during set-up.
        scene.Manager.guardsVisionSightTemplate = cone;

        // Built inactive, as a level document is, so the tunables are set before the set-up runs.
        var node = new Node("Guard") { LocalPosition = new Vector3(-6f, 0, 0) };
        node.SetActive(false);
        var head = new Node("Head", node) { LocalPosition = new Vector3(0, 1.6f, 0) };
        node.AddComponent<AIBehaviour>().currentState = AIBehaviour.State.Watching;
        var guard = node.AddComponent<HumanCharacter>();
        guard.sightOrigin = head;
        guard.sightRefreshRate = 3;
        node.SetActive(true);

        Assert.True(guard.enableVisionSight);
        Assert.NotNull(guard.visionSight);
        Assert.Same(head, guard.visionSight!.Node.Parent);
        PlayerScene.Near(head.Position, guard.visionSight.Node.Position);
        // The refresh interval comes from the guard's own sightRefreshRate, while the radius of 7
        // comes from the template.
        Assert.Equal(3, guard.visionSight.refreshEveryFrames);
        Assert.Equal(7f, guard.visionSight.viewRadius);
    }
}
