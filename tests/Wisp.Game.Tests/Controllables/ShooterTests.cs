/*
 * Checks the timing, aim and launch of two shooters. The pea plant fires by itself while
 * controlled; the scarecrow's timer sets an animation trigger, and a separate call throws the
 * projectile. Both are given a projectile template and a muzzle node, and Shots counts the copies
 * in the scene. Intervals are checked by counting frames of 0.02 s on either side of the expected
 * moment.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Engine.Services;
using Wisp.Game.Hazards.Projectiles;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Controllables;

/// <summary>The pea plant's timed shots and the scarecrow's aim at the held finger and its timed attacks.</summary>
public class ShooterTests
{
    /// <summary>
    /// The template is a live node in the scene, so it is parked at z -50, well away from the
    /// muzzles, and has no gravity to pull it.
    /// </summary>
    private static BlackHoleProjectile ProjectileTemplate()
    {
        var node = new Node("Pea") { LocalPosition = new Vector3(0, 0, -50) };
        node.AddComponent<Rigidbody>().useGravity = false;
        return node.AddComponent<BlackHoleProjectile>();
    }

    /// <summary>
    /// The scene search finds the template too, so it is taken out and what is left are the fired
    /// copies.
    /// </summary>
    private static List<BlackHoleProjectile> Shots(ControllableRig rig, BlackHoleProjectile template)
    {
        var all = rig.Host.Runtime.Scenes.FindAll<BlackHoleProjectile>();
        all.Remove(template);
        return all;
    }

    [Fact]
    public void The_pea_plant_shoots_on_its_first_controlled_frame_then_every_half_second_along_its_facing()
    {
        using var rig = new ControllableRig();
        var template = ProjectileTemplate();
        var muzzle = new Node("Muzzle") { LocalPosition = new Vector3(3, 1, 2) };
        var plant = rig.Add<ControllablePeaPlant>(new Vector3(3, 0, 2), p =>
        {
            p.projectile = template;
            p.shotOrigin = muzzle;
            p.Node.Rotation = MathUtil.FromEuler(0, 90, 0);
        }, controlled: false);
        // Idle frames fire nothing, and the shot one step after control shows that no first
        // interval has to pass.
        rig.Step(10);
        Assert.Empty(Shots(rig, template));

        plant.ControlEntity(true);
        rig.Step();
        var first = Assert.Single(Shots(rig, template));
        Assert.Equal(1, rig.Haptic(HapticKind.LightImpact));
        Assert.True(plant.selfAnimator!.IsTriggerSet("Shoot"));
        Assert.Equal(0.5f, plant.timeToNextShot, 4);
        // The wide tolerance allows for flight within the frame: at 5 units a second a shot covers
        // 0.1 in 0.02 s.
        ControllableRig.Near(new Vector3(3, 1, 2), first.Node.Position, 0.2f);
        // The shot stays unrotated; the plant's yaw of 90 degrees shows in the velocity along +x
        // instead.
        Assert.Equal(Quaternion.Identity, first.Node.Rotation);
        ControllableRig.Near(new Vector3(5, 0, 0), first.GetComponent<Rigidbody>()!.velocity);

        rig.Step(24);
        Assert.Single(Shots(rig, template));
        // 0.5 s after the first, give or take the rounding of one frame.
        rig.Step(2);
        Assert.Equal(2, Shots(rig, template).Count);
        Assert.Equal(2, rig.Haptic(HapticKind.LightImpact));

        plant.ControlEntity(false);
        // Two seconds would hold about four more shots if the timer still fired without control.
        rig.StepSeconds(2f);
        Assert.Equal(2, Shots(rig, template).Count);
    }

    [Theory]
    [InlineData(true, 4, -20f)]
    [InlineData(true, 30, -90f)]
    [InlineData(false, 4, 0f)]
    public void The_scarecrow_turns_toward_the_held_point_five_degrees_a_step_and_never_moves(bool groundInMask, int heldFrames, float expectedYaw)
    {
        using var rig = new ControllableRig();
        rig.Ground();
        // The finger holds the screen's centre, which shows the origin: 5 units to the scarecrow's left.
        var crow = rig.Add<ControllableScareCrow>(new Vector3(5, 0, 0), c =>
        {
            // With the enemy layer in the mask, the ray misses the ground and the scarecrow has
            // nothing to turn to.
            c.raycastMask = groundInMask ? 1 << ControllableRig.GroundLayer : 1 << ControllableRig.EnemyLayer;
            c.moveSpeed = 1f;
        });
        rig.Joystick(0f, 1f);
        rig.TouchDown();
        // Pressing the finger accounts for one of the held frames: 4 frames at 5 degrees give -20,
        // while 30 would give -150 but stop at -90, facing the point.
        rig.Step(heldFrames - 1);
        Assert.Equal(expectedYaw, ControllableRig.Yaw(crow.Node), 2);
        rig.TouchUp();
        rig.Step(5);
        Assert.Equal(expectedYaw, ControllableRig.Yaw(crow.Node), 2);
        // The stick was held fully forward with moveSpeed 1, so an unchanged position shows that
        // it is ignored.
        ControllableRig.Near(new Vector3(5, 0, 0), crow.Node.Position);
        if (groundInMask) ControllableRig.Near(Vector3.Zero, crow.rayHit.point, 1e-2f);
    }

    [Fact]
    public void The_scarecrow_attacks_at_its_interval_and_its_animation_throws_the_projectile()
    {
        using var rig = new ControllableRig();
        var template = ProjectileTemplate();
        var muzzle = new Node("Muzzle") { LocalPosition = new Vector3(0, 1.5f, 0.5f) };
        var crow = rig.Add<ControllableScareCrow>(Vector3.Zero, c =>
        {
            c.projectile = template;
            c.shotOrigin = muzzle;
        });
        var animator = crow.selfAnimator!;
        rig.Step();
        Assert.True(animator.IsTriggerSet("Attack"));
        Assert.Empty(Shots(rig, template));

        // Cleared by hand so that the next attack can be told from the first.
        animator.ResetTrigger("Attack");
        rig.Step(20);
        Assert.False(animator.IsTriggerSet("Attack"));
        // No attack after 20 frames (0.4 s) but one by 27 (0.54 s) places the interval between the
        // two.
        rig.Step(7);
        Assert.True(animator.IsTriggerSet("Attack"));

        // Stands in for the animation: the trigger alone has thrown nothing so far.
        crow.InstantiateAndShoot();
        var shot = Assert.Single(Shots(rig, template));
        Assert.Equal(1, rig.Haptic(HapticKind.LightImpact));
        ControllableRig.Near(new Vector3(0, 1.5f, 0.5f), shot.Node.Position);
        ControllableRig.Near(new Vector3(0, 0, 5), shot.GetComponent<Rigidbody>()!.velocity);
    }
}
