/*
 * Runs a SuperGuardCharacter in a simulated scene and checks its attack loop through a launcher
 * that logs calls with the clock time instead of firing. A test builds a GuardScene, adds the
 * guard, steps at least one frame, starts the sequence, then steps simulated seconds and compares
 * the log. The rhythm expected throughout is a two-second charge, a stop and a shot at the same
 * moment, and a one-second pause. The last test never starts the attack and shows that seeing the
 * ghost is not enough to trigger it.
 */
using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Vision;
using Wisp.Game.Hazards.Projectiles;
using Wisp.Game.Npc;

namespace Wisp.Game.Tests.Guards;

/// <summary>The plasma guard's attack loop: charge, shot, pause, stopping and the end of the level.</summary>
public class SuperGuardTests
{
    /// <summary>A launcher that writes down what it is asked to do and when.</summary>
    public sealed class RecordingLauncher : PlasmaLauncher
    {
        public readonly List<(string what, float at)> log = new();
        public Node? shotAt;

        /// <summary>
        /// The overrides do not call the base class, so a test sees only the order and time of the
        /// guard's requests.
        /// </summary>
        public override void BeginCharging() => log.Add(("charge", Time.Now));

        public override void StopCharging() => log.Add(("stop", Time.Now));

        public override void Shoot(Node? target)
        {
            shotAt = target;
            log.Add(("shoot", Time.Now));
        }

        public string Order => string.Join(" ", log.Select(e => e.what));
    }

    /// <summary>
    /// Passing withSound as false leaves the node without an AudioSource, so the aiming test also
    /// shows that the guard can run without one.
    /// </summary>
    private static SuperGuardCharacter Guard(GuardScene scene, out RecordingLauncher launcher, bool withSound = true)
    {
        var node = new Node("SuperGuard") { LocalPosition = new Vector3(4f, 0f, 4f) };
        GuardScene.AddAnimator(node);
        if (withSound)
        {
            var sound = node.AddComponent<AudioSource>();
            sound.playOnAwake = false;
            sound.clipName = "notice";
        }
        launcher = new Node("Launcher", node).AddComponent<RecordingLauncher>();
        // The launcher is set before the guard is attached, so it is already there when the
        // component starts.
        var guard = new SuperGuardCharacter { launcher = launcher };
        return node.AddComponentInstance(guard);
    }

    [Fact]
    public void Started_it_charges_fires_at_the_ghost_pauses_and_charges_again()
    {
        using var scene = new GuardScene();
        var guard = Guard(scene, out var launcher);
        scene.Step();
        float start = Time.Now;

        guard.StartAttackSequence();
        // Two full cycles take 6 s; the extra 0.1 s reaches the third charge but not its end at 8
        // s, which gives seven entries.
        scene.StepSeconds(2f * (2f + 1f) + 0.1f);

        Assert.Equal("charge stop shoot charge stop shoot charge", launcher.Order);
        float[] expected = { 0f, 2f, 2f, 3f, 5f, 5f, 6f };
        // A wait can only end on a frame, so an entry may come up to 0.03 s late but not early,
        // beyond rounding.
        for (int i = 0; i < expected.Length; i++) Assert.InRange(launcher.log[i].at - start, expected[i] - 0.001f, expected[i] + 0.03f);
        Assert.Same(scene.Ghost.Node, launcher.shotAt);
        var sound = guard.GetComponent<AudioSource>()!;
        Assert.InRange(sound.pitch, 0.85f, 1.15f);
        // The range above would accept a pitch of exactly 1, so this check is what shows that the
        // pitch was changed.
        Assert.NotEqual(1f, sound.pitch);
    }

    [Fact]
    public void From_its_first_charge_it_keeps_facing_the_ghost_on_the_ground_plane()
    {
        using var scene = new GuardScene(ghostAt: new Vector3(0f, 0.3f, 0f));
        var guard = Guard(scene, out _, withSound: false);
        guard.Node.Forward = Vector3.UnitX;
        scene.Step(3);
        GuardScene.Near(Vector3.UnitX, guard.Node.Forward);

        guard.StartAttackSequence();
        // Seen from the guard at (4, 0, 4) the ghost is now at offset (0, 0.3, -7); with the
        // height dropped that is straight along -z.
        scene.Ghost.Node.Position = new Vector3(4f, 0.3f, -3f);
        scene.Step();

        Assert.True(guard.isAiming);
        GuardScene.Near(-Vector3.UnitZ, guard.Node.Forward);
        // Still aiming long after being stopped: aiming is never switched off.
        guard.StopAttacking();
        scene.Ghost.Node.Position = new Vector3(8f, 2f, 4f);
        scene.StepSeconds(3f);
        GuardScene.Near(Vector3.UnitX, guard.Node.Forward);
    }

    [Fact]
    public void Stopped_during_a_charge_it_charges_to_the_end_then_stops_charging_without_firing()
    {
        using var scene = new GuardScene();
        var guard = Guard(scene, out var launcher);
        scene.Step();
        guard.StartAttackSequence();
        scene.StepSeconds(1f);

        guard.StopAttacking();
        Assert.Equal("charge", launcher.Order);
        // The charge began 2.1 s ago by now, just past its two-second end, so the stop is logged
        // but no shot follows.
        scene.StepSeconds(1.1f);
        Assert.Equal("charge stop", launcher.Order);
        scene.StepSeconds(4f);

        Assert.Equal("charge stop", launcher.Order);
        Assert.False(guard.keepAttacking);
        Assert.False(guard.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void The_loop_ends_with_the_level()
    {
        using var scene = new GuardScene();
        var guard = Guard(scene, out var launcher);
        scene.Step();
        guard.StartAttackSequence();
        // At 2.5 s the loop is in the pause between the shot at 2 s and the charge due at 3 s.
        scene.StepSeconds(2.5f);

        scene.Manager.EndLevel(false);
        scene.StepSeconds(5f);

        Assert.Equal("charge stop shoot", launcher.Order);
        // The flag is still set, so it was the end of the level and not StopAttacking that ended
        // the loop.
        Assert.True(guard.keepAttacking);
    }

    [Fact]
    public void A_second_start_runs_a_second_loop_beside_the_first()
    {
        using var scene = new GuardScene();
        var guard = Guard(scene, out var launcher);
        scene.Step();

        guard.StartAttackSequence();
        scene.StepSeconds(1f);
        guard.StartAttackSequence();
        scene.StepSeconds(1.5f);

        // The first loop charges at 0 s and fires at 2 s; the second charges at 1 s and is not due
        // to fire until 3 s, after the 2.5 s stepped here.
        Assert.Equal("charge charge stop shoot", launcher.Order);
    }

    [Fact]
    public void It_neither_watches_nor_chases_as_other_characters_do()
    {
        using var scene = new GuardScene(ghostAt: new Vector3(4f, 0.3f, 1f));
        var node = new Node("SuperGuard") { LocalPosition = new Vector3(4f, 0.3f, 4f) };
        node.Forward = -Vector3.UnitZ;
        GuardScene.AddAnimator(node);
        var cone = new Node("Eye", node).AddComponent<VisionCone>();
        cone.viewRadius = 8f;
        node.AddComponent<AIBehaviour>().currentState = AIBehaviour.State.Watching;
        var guard = node.AddComponent<SuperGuardCharacter>();

        scene.StepSeconds(0.5f);

        // The cone does see the ghost three units ahead; without this the checks below would pass
        // for a guard that had nothing to react to.
        Assert.NotEmpty(cone.visibleTargets);
        Assert.False(guard.isAttacking);
        Assert.Null(guard.target);
        GuardScene.Near(new Vector3(4f, 0.3f, 4f), node.Position);
    }
}
