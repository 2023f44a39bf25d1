/*
 * Checks three driven objects whose main effect comes from a touch or a contact rather than from
 * steering. The fish gets finger events through the rig, the mirror a physics body flying into its
 * trigger, and the trolley guards standing in its path. Each test steps the simulation until the
 * effect has happened, then checks positions and flags. The guards are run over in one continuous
 * drive, so each pass of that loop builds on the one before.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Engine.Services;
using Wisp.Game.Hazards.Projectiles;
using Wisp.Game.Npc;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Controllables;

/// <summary>What the fish, the mirror and the trolley do on their own: dash on a touch, turn a shot, trap guards.</summary>
public class ObjectBehaviourTests
{
    [Fact]
    public void A_touch_dashes_the_fish_forward_and_another_touch_mid_dash_does_nothing()
    {
        using var rig = new ControllableRig();
        // The release action is switched on so that the missing "Attack" below shows the fish
        // ignoring it.
        var fish = rig.Add<ControllableFish>(new Vector3(1, 0, 0), f => f.hasActionOnRelease = true, controlled: false);
        // A tap before control is given must not start a dash.
        rig.Tap();
        Assert.False(fish.isDashing);

        fish.ControlEntity(true);
        rig.Joystick(1f, 0f);
        rig.TouchDown();
        Assert.True(fish.isDashing);
        Assert.Equal(1, rig.Haptic(HapticKind.LightImpact));
        // A release neither attacks nor dashes again; the stick does not steer.
        rig.TouchUp();
        Assert.False(fish.selfAnimator!.IsTriggerSet("Attack"));
        // The haptic count serves as a dash counter: it stays at 1 when a second tap lands
        // mid-dash.
        rig.Tap();
        Assert.Equal(1, rig.Haptic(HapticKind.LightImpact));

        // Long enough for the dash to finish. One dash covers 3.25 units, so the second ends at
        // twice that, 6.5.
        rig.StepSeconds(0.8f);
        Assert.False(fish.isDashing);
        ControllableRig.Near(new Vector3(1, 0, 3.25f), fish.Node.Position);
        Assert.Equal(0f, ControllableRig.Yaw(fish.Node), 3);

        rig.TouchDown();
        Assert.True(fish.isDashing);
        rig.StepSeconds(0.8f);
        ControllableRig.Near(new Vector3(1, 0, 6.5f), fish.Node.Position);
    }

    [Fact]
    public void A_shot_entering_the_mirror_leaves_along_the_mirror_facing_at_its_own_speed()
    {
        using var rig = new ControllableRig();
        var mirror = rig.Add<ControllableMirror>(new Vector3(0, 0, 2), m =>
        {
            var volume = m.Node.AddComponent<SphereCollider>();
            volume.isTrigger = true;
            volume.radius = 0.5f;
            // A yaw of 90 degrees makes the mirror face +x, across the shot's path along +z.
            m.Node.Rotation = MathUtil.FromEuler(0, 90, 0);
        });
        var shotNode = new Node("Shot");
        var body = shotNode.AddComponent<Rigidbody>();
        body.useGravity = false;
        shotNode.AddComponent<SphereCollider>().radius = 0.1f;
        shotNode.AddComponent<GenericProjectile>();
        rig.Step();
        body.velocity = new Vector3(0, 0, 3);

        // At 3 units a second the shot covers 0.06 a frame. It meets the trigger near z 1.4, the
        // centre at 2 less the radii 0.5 and 0.1, so 60 frames leave ample room.
        Assert.True(rig.Host.StepUntil(() => body.velocity.X > 0f, 60));
        ControllableRig.Near(new Vector3(3, 0, 0), body.velocity);
        Assert.InRange(shotNode.Position.Z, 1f, 2f);
        // The mirror itself is not turned by the hit.
        Assert.Equal(90f, ControllableRig.Yaw(mirror.Node), 2);
    }

    [Fact]
    public void The_trolley_traps_two_guards_and_the_third_frees_the_ghost()
    {
        using var rig = new ControllableRig();
        var trolley = rig.Add<TrolleyController>(Vector3.Zero, t =>
        {
            t.moveSpeed = 0.05f;
            t.Node.AddComponent<BoxCollider>().size = Vector3.One;
            var possessable = t.Node.AddComponent<Possessable>();
            // The rig gives control directly, so the possessed state is set by hand; the release
            // at the third guard then has something to clear.
            possessable.isPossessed = true;
        });
        var possessable = trolley.GetComponent<Possessable>()!;
        int released = 0;
        possessable.onGetUnPossesed.AddListener(() => released++);

        var guards = new HumanCharacter[3];
        for (int i = 0; i < guards.Length; i++)
        {
            // The guards stand at z 2, 4 and 6, so the trolley reaches them one after another.
            var node = new Node("Guard" + i) { LocalPosition = new Vector3(0, 0, 2f + 2f * i) };
            node.AddComponent<Rigidbody>().useGravity = false;
            node.AddComponent<CapsuleCollider>();
            ControllableRig.AddAnimator(node);
            guards[i] = node.AddComponent<HumanCharacter>();
            // Set beforehand so that the trap can be seen to clear it.
            guards[i].isAttacking = true;
        }
        rig.Joystick(0f, 1f);

        for (int i = 0; i < guards.Length; i++)
        {
            var guard = guards[i];
            // The lambda captures the loop variable itself, which is fine here because StepUntil
            // finishes before i changes.
            Assert.True(rig.Host.StepUntil(() => trolley.currentTrapedGuards == i + 1, 200), $"guard {i} was never trapped");
            Assert.False(guard.isAttacking);
            Assert.False(guard.GetComponent<CapsuleCollider>()!.Enabled);
            Assert.True(guard.rb!.isKinematic);
            Assert.Same(trolley.Node, guard.Node.Parent);
            Assert.True(guard.animator!.IsTriggerSet("SitTrap"));
            rig.StepSeconds(0.16f);
            // It rides along in the trolley.
            rig.Step(10);
            ControllableRig.Near(Vector3.Zero, guard.Node.LocalPosition);

            // Just the last pass, i = 2, ends the possession and the control, and raises the
            // release event once.
            bool full = i == guards.Length - 1;
            Assert.Equal(full, !possessable.isPossessed);
            Assert.Equal(full, !trolley.isBeingControlled);
            Assert.Equal(full ? 1 : 0, released);
        }
    }
}
