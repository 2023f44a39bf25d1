/*
 * Drives a shooter frame by frame and checks when it fires, when it stops and what a hit does to
 * it. Shooter builds one with an animator, a sound, a charging effect at the muzzle and a
 * projectile template, then steps the scene once so that it is ready to attack. Run steps on and
 * turns changes in the number of live projectiles into shot times, next to the times of
 * out-of-shots calls. With the default timing a cycle is a charge of about 2 s and a pause of
 * about 1 s, which the waits in the tests are built around.
 */
using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Game.Hazards.Projectiles;
using Wisp.Game.Tests.Hazards;

namespace Wisp.Game.Tests.Shooters;

/// <summary>The stationary shooter: its charge-and-fire loop, its shot limit, being hit and its aim.</summary>
public class ShooterTests
{
    /// <summary>
    /// Local offset of the charging effect, from whose world position the shots are expected to
    /// leave.
    /// </summary>
    private static readonly Vector3 Muzzle = new(0f, 1f, 0.5f);

    /// <summary>
    /// The low default speed keeps shots close to their shooter: at 0.1 units a second one drifts
    /// only 2 units in 20 s. Tests of aim pass a higher speed.
    /// </summary>
    private static GenericShooterBehaviour Shooter(HazardScene scene, int maxNShots = 3, float proyVelocity = 0.1f, Vector3? at = null)
    {
        var node = new Node("Shooter") { LocalPosition = at ?? Vector3.Zero };
        ShooterRig.AddAnimator(node);
        var sound = node.AddComponent<AudioSource>();
        // Keeps the source silent until a shot plays it, so the count of plays can be compared
        // with the count of shots.
        sound.playOnAwake = false;
        sound.clipName = "notice";
        HazardScene.Quiet(new Node("Charge", node) { LocalPosition = Muzzle });
        var shooter = node.AddComponent<GenericShooterBehaviour>();
        shooter.projectile = ShooterRig.ProjectileTemplate<GenericProjectile>("Shot");
        shooter.maxNShots = maxNShots;
        shooter.proyVelocity = proyVelocity;
        scene.Step();
        return shooter;
    }

    /// <summary>Steps frame by frame and notes the time of each new projectile and of each out-of-shots call.</summary>
    private static (List<float> Shots, List<float> OutOfShots) Run(HazardScene scene, GenericShooterBehaviour shooter, float seconds)
    {
        var shots = new List<float>();
        var outs = new List<float>();
        // The listener is not removed, so a second Run on the same shooter adds another. Each
        // writes to its own list, and the lists of a later Run hold only what happened during it.
        shooter.OnOutOfShots.AddListener(() => outs.Add(Time.Now));
        // Projectiles alive before the run are taken as already seen, so only new ones are
        // reported.
        int seen = ShooterRig.Live<GenericProjectile>(scene).Count;
        // Rounds instead of truncating, so a quotient a hair below a whole number does not lose a
        // frame.
        int frames = (int)MathF.Round(seconds / HazardScene.Frame);
        for (int i = 0; i < frames; i++)
        {
            scene.Step();
            int count = ShooterRig.Live<GenericProjectile>(scene).Count;
            // Adds one time per new projectile, so two fired in the same frame are both noted.
            // This relies on no projectile vanishing during the run, which would hide a new one.
            for (; seen < count; seen++) shots.Add(Time.Now);
        }
        return (shots, outs);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    public void A_limited_shooter_fires_its_shots_then_reports_running_out_once_a_moment_later(int maxNShots, int expectedShots)
    {
        using var scene = new HazardScene();
        var shooter = Shooter(scene, maxNShots);
        float start = Time.Now;
        shooter.StartAttackSequence();

        // Shots are due about 2, 5 and 8 s after the start, and the allowed error grows with each
        // cycle because the variations add up. Twenty seconds leaves ample room for a shot too
        // many or a second report to show up.
        var (shots, outs) = Run(scene, shooter, 20f);

        Assert.Equal(expectedShots, shots.Count);
        Assert.Equal(expectedShots, shooter.currentNShots);
        Assert.False(shooter.keepAttacking);
        float last = Assert.Single(outs);
        Assert.InRange(last - shots[^1], 1.25f - 0.001f, 1.25f + HazardScene.Frame + 0.001f);
        // Each cycle is a charge and a pause, each off by at most 0.15 s either way.
        for (int i = 0; i < shots.Count; i++)
            Assert.InRange(shots[i] - start, 2f + 3f * i - 0.3f * (2 * i + 1) - 0.03f, 2f + 3f * i + 0.3f * (2 * i + 1) + 0.03f);
    }

    [Fact]
    public void The_loop_stops_after_the_pause_that_follows_the_last_shot()
    {
        using var scene = new HazardScene();
        var shooter = Shooter(scene, maxNShots: 1);
        var charge = shooter.chargingParticles!;
        shooter.StartAttackSequence();
        Assert.True(charge.IsPlaying);
        Run(scene, shooter, 2.2f);
        Assert.False(charge.IsPlaying);

        // Had the loop gone on, charges would run from about 3 to 5 s and from 6 to 8 s. This run
        // ends at 7.2 s, when one of them would be playing.
        Run(scene, shooter, 5f);
        // No new charge began after the pause.
        Assert.False(charge.IsPlaying);
        Assert.Single(ShooterRig.Live<GenericProjectile>(scene));
    }

    [Fact]
    public void Without_a_limit_it_fires_until_the_level_ends()
    {
        using var scene = new HazardScene();
        // A limit of 0 means no limit.
        var shooter = Shooter(scene, maxNShots: 0);
        shooter.StartAttackSequence();

        var (shots, outs) = Run(scene, shooter, 15.5f);
        // Shots are due at 2, 5, 8, 11 and 14 s. The sixth is due at 17 s but follows eleven
        // waits; if each is 0.15 s short it comes at 15.35 s, just inside the run.
        Assert.InRange(shots.Count, 5, 6);
        Assert.Empty(outs);
        Assert.True(shooter.keepAttacking);

        scene.Manager.EndLevel(false);
        var (later, _) = Run(scene, shooter, 10f);
        // At most the shot of a charge already under way.
        Assert.InRange(later.Count, 0, 1);
    }

    [Fact]
    public void Out_of_shots_a_restarted_loop_fires_one_more_shot_and_runs_out_again()
    {
        using var scene = new HazardScene();
        var shooter = Shooter(scene, maxNShots: 2);
        shooter.StartAttackSequence();
        Run(scene, shooter, 10f);

        shooter.StartAttackSequence();
        var (shots, outs) = Run(scene, shooter, 10f);
        Assert.Single(shots);
        Assert.Single(outs);
        // The count carries over a restart, going from 2 to 3. The one extra shot shows that a
        // spent limit does not keep a restarted loop from firing, only from going on.
        Assert.Equal(3, shooter.currentNShots);
    }

    [Fact]
    public void Started_twice_it_runs_two_loops_side_by_side()
    {
        using var scene = new HazardScene();
        var shooter = Shooter(scene, maxNShots: 0);
        shooter.StartAttackSequence();
        shooter.StartAttackSequence();
        // Covers the first shot of each loop, due at about 2 s, but not the second, due at about 5
        // s.
        var (shots, _) = Run(scene, shooter, 2.4f);
        Assert.Equal(2, shots.Count);
    }

    [Fact]
    public void A_shot_leaves_the_muzzle_straight_for_the_middle_of_the_target()
    {
        using var scene = new HazardScene(ghostAt: new Vector3(6f, 0.3f, 8f));
        // Lifts the collider's centre off the node's origin, so that aiming at the origin or at
        // one unit above it would give a different direction.
        scene.Ghost.GetComponent<SphereCollider>()!.center = new Vector3(0f, 0.38f, 0f);
        var shooter = Shooter(scene, proyVelocity: 5f);
        shooter.chargingTime = 0.5f;
        shooter.StartAttackSequence();
        var (shots, _) = Run(scene, shooter, 0.7f);
        Assert.Single(shots);

        var shot = Assert.Single(ShooterRig.Live<GenericProjectile>(scene));
        Assert.Null(shot.Node.Parent);
        Assert.Equal(Quaternion.Identity, shot.Node.Rotation);
        // The floating ghost's body, not a point over its head.
        var aim = scene.Ghost.Node.Position + new Vector3(0f, 0.38f, 0f);
        // Uses the effect's present world position and not the Muzzle constant, since the effect
        // is a child of the shooter and swings round as it turns to aim.
        var expected = Vector3.Normalize(aim - shooter.chargingParticles!.Node.Position) * 5f;
        HazardScene.Near(expected, shot.rb!.velocity);
        Assert.True(shooter.selfAnimator!.IsTriggerSet("Attack"));
        var sound = shooter.audioSource!;
        Assert.InRange(sound.pitch, 0.85f, 1.15f);
        Assert.Equal(1, scene.Plays("Shooter"));
    }

    [Fact]
    public void A_target_without_a_working_collider_is_aimed_at_one_unit_above_its_origin()
    {
        using var scene = new HazardScene(ghostAt: new Vector3(6f, 0.3f, 8f));
        var ghost = scene.Ghost.Node;
        // With the collider working, the aim point is the collider's centre in world space.
        Assert.Equal(ghost.GetComponent<Collider>()!.WorldCenter, GenericShooterBehaviour.AimPoint(ghost));

        // Inside a possessed thing its collider is off: the shot goes for the thing's middle.
        ghost.GetComponent<Collider>()!.Enabled = false;
        Assert.Equal(ghost.Position + Vector3.UnitY, GenericShooterBehaviour.AimPoint(ghost));
    }

    [Fact]
    public void A_hit_while_charging_means_that_charge_fires_nothing()
    {
        using var scene = new HazardScene();
        var shooter = Shooter(scene, maxNShots: 0);
        shooter.keepAttackPosition = true;
        shooter.StartAttackSequence();
        // One second falls in the middle of the 2 s charge, so the hit comes before anything has
        // been fired.
        scene.StepSeconds(1f);
        Assert.True(shooter.selfAnimator!.GetBool("HoldAttack"));

        shooter.OnBeingHit();
        var (shots, _) = Run(scene, shooter, 5f);

        Assert.Empty(shots);
        Assert.False(shooter.isAiming);
        Assert.False(shooter.keepAttacking);
        Assert.False(shooter.chargingParticles!.IsPlaying);
        Assert.True(shooter.selfAnimator!.IsTriggerSet("Hit"));
    }

    [Fact]
    public void A_hit_makes_the_shooter_hop_in_place()
    {
        using var scene = new HazardScene();
        var shooter = Shooter(scene, at: new Vector3(2f, 0f, 3f));
        shooter.OnBeingHit();
        // The hop is over 2 units up after 0.25 s and must be back on the starting spot by 0.55 s.
        scene.StepSeconds(0.25f);
        Assert.True(shooter.Node.Position.Y > 2f);
        scene.StepSeconds(0.3f);
        HazardScene.Near(new Vector3(2f, 0f, 3f), shooter.Node.Position);
    }

    [Fact]
    public void A_hit_disarms_every_shot_still_flying_even_one_turned_back_but_not_another_shooters()
    {
        using var scene = new HazardScene();
        var shooter = Shooter(scene, maxNShots: 0);
        var other = Shooter(scene, maxNShots: 1, at: new Vector3(-5f, 0f, 0f));
        shooter.chargingTime = 0.5f;
        shooter.timeBetweenAttacks = 0.5f;
        other.chargingTime = 0.5f;
        shooter.StartAttackSequence();
        other.StartAttackSequence();
        // With 0.5 s for both charge and pause, the first shooter fires at about 0.5 and 1.5 s and
        // would fire next at 2.5 s. The other adds its single shot, which makes three.
        Run(scene, shooter, 1.9f);
        var shots = ShooterRig.Live<GenericProjectile>(scene);
        Assert.Equal(3, shots.Count);
        // Tells the owners apart by place: the shooters stand at x = 0 and x = -5, and the slow
        // shots have hardly left them, so the midpoint divides them.
        var mine = shots.Where(s => s.Node.Position.X > -2.5f).ToList();
        Assert.Equal(2, mine.Count);
        // A shot sent the other way must still count as its shooter's own when the hit comes.
        mine[0].ChangeDirection(-Vector3.UnitZ);

        shooter.OnBeingHit();

        Assert.All(mine, s => Assert.False(s.Node.ActiveSelf));
        var theirs = Assert.Single(ShooterRig.Live<GenericProjectile>(scene));
        Assert.True(theirs.Node.Position.X < -2.5f);
    }

    [Fact]
    public void Aiming_turns_the_shooter_about_the_vertical_axis_only_and_a_hit_ends_it()
    {
        // The ghost floats 4 units up, so a shooter that also tilted would not end up facing
        // exactly along X.
        using var scene = new HazardScene(ghostAt: new Vector3(5f, 4f, 0f));
        var shooter = Shooter(scene);
        shooter.StartAttackSequence();
        scene.Step();
        HazardScene.Near(Vector3.UnitX, shooter.Node.Forward);

        shooter.OnBeingHit();
        scene.PlaceGhost(new Vector3(0f, 0.3f, -5f));
        scene.Step();
        HazardScene.Near(Vector3.UnitX, shooter.Node.Forward);
    }
}
