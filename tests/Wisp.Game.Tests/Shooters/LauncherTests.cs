/*
 * Builds launchers in code on a hazard scene and checks what charging and Shoot leave behind in
 * it. The Launcher helper wires the glow, the projectile template and the marker template before
 * the first scene step; the tests then step once, act, and read the live projectiles and the
 * effect copies, which are counted by name. Flight is checked by stepping to just before and just
 * after the moment of landing.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;
using Wisp.Game.Hazards.Projectiles;
using Wisp.Game.Tests.Economy;
using Wisp.Game.Tests.Hazards;

namespace Wisp.Game.Tests.Shooters;

/// <summary>The guards' launchers: the plasma lob with its landing marker, and the straight black-hole shot.</summary>
public class LauncherTests
{
    private static readonly Vector3 MuzzleAt = new(0f, 1.5f, 0f);

    /// <summary>
    /// The type argument picks the launcher and the string picks the projectile: "Ball" gives a
    /// PlasmaProjectile and anything else a BlackHoleProjectile. Nothing ties the two together, so
    /// the caller must pass a matching pair.
    /// </summary>
    private static T Launcher<T>(string projectile) where T : PlasmaLauncher, new()
    {
        var node = new Node("Launcher");
        // The glow's place doubles as the muzzle: the lob is expected to start here, and the
        // straight shot's direction is worked out from here.
        var glow = HazardScene.Quiet(new Node("Glow", node) { LocalPosition = MuzzleAt });
        var launcher = node.AddComponent<T>();
        LevelRig.Wire(launcher, "chargingParticles", glow);
        var ball = projectile == "Ball"
            ? ShooterRig.ProjectileTemplate<PlasmaProjectile>("Ball")
            : ShooterRig.ProjectileTemplate<BlackHoleProjectile>("Hole");
        LevelRig.Wire(ball, "onHitObject", ShooterRig.Effect("Splash"));
        LevelRig.Wire(launcher, "plasmaProjectile", ball);
        launcher.positionMarker = ShooterRig.Effect("Marker");
        return launcher;
    }

    /// <summary>
    /// The facing matters as much as the place, because a lob is led along the target's forward
    /// direction.
    /// </summary>
    private static Node Target(Vector3 at, Vector3 forward)
    {
        var node = new Node("Target") { LocalPosition = at };
        node.Forward = forward;
        return node;
    }

    [Fact]
    public void Charging_plays_and_stops_the_glow()
    {
        using var scene = new HazardScene();
        var launcher = Launcher<PlasmaLauncher>("Ball");
        scene.Step();
        var glow = launcher.Node.GetComponentInChildren<ParticleSystem>()!;
        launcher.BeginCharging();
        Assert.True(glow.IsPlaying);
        launcher.StopCharging();
        Assert.False(glow.IsPlaying);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    [InlineData(0f)]
    public void A_lob_lands_where_the_target_was_headed_when_fired_wherever_it_is_later(float predictionFactor)
    {
        using var scene = new HazardScene();
        var launcher = Launcher<PlasmaLauncher>("Ball");
        launcher.predictionFactor = predictionFactor;
        var target = Target(new Vector3(4f, 0f, 2f), Vector3.UnitX);
        scene.Step();
        // The lead is predictionFactor units along the target's forward: from x = 4 a factor of
        // 2.5 lands at x = 6.5, and 0 lands on the target itself.
        var landing = new Vector3(4f + predictionFactor, 0f, 2f);

        launcher.Shoot(target);
        var ball = Assert.Single(ShooterRig.Live<PlasmaProjectile>(scene));
        HazardScene.Near(MuzzleAt, ball.Node.Position);
        var marker = Assert.Single(scene.CopiesOf("Marker"));
        HazardScene.Near(landing, marker.Position);
        HazardScene.Near(Vector3.Zero, marker.LocalScale);
        // Moving the target after the shot shows that the landing point was settled inside Shoot
        // and is not followed in flight.
        target.Position = new Vector3(-6f, 0f, -6f);

        // The waits come to 1.48 s before the landing checks and 1.52 s at them, which brackets
        // the end of the flight from both sides.
        scene.StepSeconds(0.75f);
        Assert.True(ball.Node.Position.Y > MuzzleAt.Y);
        Assert.Equal(0, scene.Copies("Splash"));
        scene.StepSeconds(0.73f);
        // The marker grows over the flight, in step with it.
        HazardScene.Near(Vector3.One, marker.LocalScale, 0.05f);
        Assert.Equal(0, scene.Copies("Splash"));
        scene.StepSeconds(0.04f);

        HazardScene.Near(landing, ball.Node.Position);
        Assert.Equal(1, scene.Copies("Splash"));
        // The ball is left where it fell; the marker shrinks away.
        Assert.True(ball.Node.ActiveSelf);
        scene.StepSeconds(0.12f);
        HazardScene.Near(Vector3.Zero, marker.LocalScale);
    }

    [Fact]
    public void A_black_hole_launcher_fires_straight_at_a_point_above_the_target_without_a_marker()
    {
        using var scene = new HazardScene();
        var launcher = Launcher<BlackHolesLauncher>("Hole");
        launcher.bHolesVelocity = 7f;
        var target = Target(new Vector3(0f, 0.5f, 6f), Vector3.UnitX);
        scene.Step();

        launcher.Shoot(target);
        scene.Step();

        var hole = Assert.Single(ShooterRig.Live<BlackHoleProjectile>(scene));
        // Worked through, (0, 0.5, 6) plus one unit up minus the muzzle at (0, 1.5, 0) is (0, 0,
        // 6), so the hole must fly at (0, 0, 7).
        var expected = Vector3.Normalize(target.Position + Vector3.UnitY - MuzzleAt) * 7f;
        HazardScene.Near(expected, hole.GetComponent<Rigidbody>()!.velocity);
        Assert.Equal(0, scene.Copies("Marker"));
    }

    [Fact]
    public void Without_a_target_nothing_is_fired()
    {
        using var scene = new HazardScene();
        var plasma = Launcher<PlasmaLauncher>("Ball");
        var holes = Launcher<BlackHolesLauncher>("Hole");
        scene.Step();
        plasma.Shoot(null);
        holes.Shoot(null);
        Assert.Empty(ShooterRig.Live<PlasmaProjectile>(scene));
        Assert.Equal(0, scene.Copies("Marker"));
    }
}
