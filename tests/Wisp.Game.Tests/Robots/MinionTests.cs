/*
 * Exercises a minion's attack loop in simulated time: charging, firing copies of a black-hole
 * template, pausing, running out of shots, stopping and jumping away. Each test builds its own
 * RobotScene, adds a minion at the origin and steps at least one frame before giving orders, then
 * advances in frames of 0.02 s. Shots are observed by counting template copies in the scene, so
 * the count stands for shots fired so far. The charge and pause times are random within limits, so
 * checkpoints are placed where even the longest or shortest draw gives the same answer.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Game.Tests.Hazards;

namespace Wisp.Game.Tests.Robots;

public class MinionTests
{
    private static readonly Vector3 GhostAt = new(4f, 0.3f, 6f);

    private static List<Node> Shots(RobotScene scene) => scene.Hazards.CopiesOf("BlackHole");

    [Fact]
    public void A_started_minion_fires_three_shots_and_is_out_of_them_one_and_a_quarter_seconds_after_the_third()
    {
        using var scene = new RobotScene(GhostAt);
        var minion = RobotScene.Minion(Vector3.Zero);
        var outAt = new List<float>();
        // The listener stores the scene time at the moment of the event, so a second event would
        // show up as a second entry.
        minion.OnOutOfShots.AddListener(() => outAt.Add(scene.Now));
        scene.Step();
        minion.StartAttackSequence();

        var shotAt = new List<float>();
        // 600 frames are 12 s. The slowest run needs about 2.15 + 2 × 3.3 s for three shots and
        // 1.25 s more for the event, roughly 10 s, so the rest would reveal a fourth shot.
        for (int frame = 0; frame < 600; frame++)
        {
            scene.Step();
            if (Shots(scene).Count > shotAt.Count) shotAt.Add(scene.Now);
        }

        Assert.Equal(3, shotAt.Count);
        Assert.Equal(3, minion.currentNShots);
        Assert.False(minion.keepAttacking);
        // Charges of 2 s and pauses of 1 s, each 0.15 s longer or shorter at random.
        Assert.InRange(shotAt[0] - 0.02f, 1.85f, 2.17f);
        // Between shots lie one pause and one charge: 1 + 2 s, give or take 0.15 s on each, so 2.7
        // to 3.3 s, plus one frame of 0.02 s. The first shot has a charge alone, less the frame
        // stepped before the start.
        Assert.InRange(shotAt[1] - shotAt[0], 2.7f, 3.32f);
        Assert.Single(outAt);
        Assert.InRange(outAt[0] - shotAt[2], 1.23f, 1.27f);
    }

    [Fact]
    public void Two_attack_loops_running_together_each_wait_their_own_charge()
    {
        using var scene = new RobotScene(GhostAt);
        var minion = RobotScene.Minion(Vector3.Zero);
        minion.maxNShots = 10;
        // The long pause keeps either loop from firing twice within the 2.2 s watched, so two
        // shots must come from two loops. The raised maximum keeps the shared shot count from
        // ending them.
        minion.timeBetweenAttacks = 5f;
        scene.Step();
        minion.StartAttackSequence();
        scene.Step(5);
        // The second loop charges for half a second; the first keeps its own two seconds.
        minion.chargingTime = 0.5f;
        minion.StartAttackSequence();

        scene.StepSeconds(1f);
        // The second loop has fired by now, while the first, started 1.1 s ago, needs at least
        // 1.85 s. Had it taken on the new charging time, there would be two shots here.
        Assert.Single(Shots(scene));
        scene.StepSeconds(1.2f);
        Assert.Equal(2, Shots(scene).Count);
    }

    [Fact]
    public void The_shot_count_is_never_reset_so_each_later_start_fires_one_shot_and_runs_out_again()
    {
        using var scene = new RobotScene(GhostAt);
        var minion = RobotScene.Minion(Vector3.Zero);
        int outs = 0;
        minion.OnOutOfShots.AddListener(() => outs++);
        scene.Step();
        minion.StartAttackSequence();
        scene.StepSeconds(12f);
        Assert.Equal(1, outs);

        for (int start = 1; start <= 2; start++)
        {
            minion.StartAttackSequence();
            // A charge of at most 2.15 s and the 1.25 s before the event fit into 6 s. The count
            // already stands at the maximum of 3, so the loop ends after one shot: 4 shots and 2
            // events, then 5 and 3.
            scene.StepSeconds(6f);
            Assert.Equal(3 + start, Shots(scene).Count);
            Assert.Equal(1 + start, outs);
        }
    }

    [Fact]
    public void A_shot_starts_at_the_charging_particles_and_aims_one_unit_above_the_ghost_where_it_is_then()
    {
        using var scene = new RobotScene(GhostAt);
        var minion = RobotScene.Minion(Vector3.Zero);
        scene.Step();
        minion.StartAttackSequence();
        // 1.8 s is just short of the shortest charge, 1.85 s, so the ghost moves while the minion
        // is still charging. An aim fixed at the start of the charge would point to the old place.
        scene.StepSeconds(1.8f);
        var ghostThen = new Vector3(-3f, 0.3f, 5f);
        scene.Hazards.PlaceGhost(ghostThen);
        Assert.True(scene.StepUntil(() => Shots(scene).Count == 1, 30));

        var shot = Shots(scene)[0];
        var origin = new Vector3(0f, 1f, 0f);
        // The direction is (-3, 0.3, 5), of length about 5.84, so at speed 5 the velocity is about
        // (-2.57, 0.26, 4.28). The template's body ignores gravity, which keeps that velocity
        // comparable after the shot.
        var expected = Vector3.Normalize(ghostThen + Vector3.UnitY - origin) * 5f;
        HazardScene.Near(expected, shot.GetComponent<Rigidbody>()!.velocity, 1e-3f);
        Assert.Equal(Quaternion.Identity, shot.Rotation);
        Assert.True(minion.selfAnimator!.IsTriggerSet("Attack"));
    }

    [Fact]
    public void A_minion_faces_the_ghost_on_the_ground_plane_from_its_first_charge_on()
    {
        using var scene = new RobotScene(GhostAt);
        var minion = RobotScene.Minion(Vector3.Zero);
        scene.Step(5);
        HazardScene.Near(Vector3.UnitZ, minion.Node.Forward);
        Assert.False(minion.isAiming);

        minion.StartAttackSequence();
        scene.Step();
        Assert.True(minion.isAiming);
        // Height is dropped before normalizing, so the minion turns without tilting: (4, 0, 6)
        // becomes about (0.55, 0, 0.83).
        HazardScene.Near(Vector3.Normalize(new Vector3(GhostAt.X, 0f, GhostAt.Z)), minion.Node.Forward);
    }

    [Theory]
    [InlineData(1.0f)]
    [InlineData(2.3f)]
    public void A_minion_told_to_stop_fires_nothing_more(float stopAfter)
    {
        using var scene = new RobotScene(GhostAt);
        var minion = RobotScene.Minion(Vector3.Zero);
        scene.Step();
        minion.StartAttackSequence();
        // After 1 s the first charge is still running and no shot exists. After 2.3 s the first
        // shot is out (2.15 s at the latest) and the pause is running, so both waits are
        // interrupted.
        scene.StepSeconds(stopAfter);
        int before = Shots(scene).Count;

        minion.StopAttacking();
        scene.StepSeconds(8f);

        Assert.Equal(before, Shots(scene).Count);
        Assert.False(minion.chargingParticles!.IsPlaying);
    }

    [Fact]
    public void A_minion_stops_attacking_when_the_level_has_ended()
    {
        using var scene = new RobotScene(GhostAt);
        // With ten shots allowed, running out cannot be what silences the minion; in the 10 s that
        // follow it would otherwise fire about three more.
        var minion = RobotScene.Minion(Vector3.Zero, m => m.maxNShots = 10);
        scene.Step();
        minion.StartAttackSequence();
        scene.StepSeconds(2.3f);
        Assert.Single(Shots(scene));

        scene.Manager.levelEnded = true;
        scene.StepSeconds(10f);
        Assert.Single(Shots(scene));
    }

    [Fact]
    public void A_minion_jumps_onto_a_point_in_a_second_and_vanishes()
    {
        using var scene = new RobotScene(GhostAt);
        var minion = RobotScene.Minion(Vector3.Zero);
        var point = new Node("Point") { LocalPosition = new Vector3(0f, 0f, -4f) };
        scene.Step();

        minion.DoJumpIntoPoint(point);
        scene.StepSeconds(0.5f);
        Assert.True(minion.Node.ActiveSelf);
        Assert.True(minion.Position.Y > 2f);
        // The two waits add up to 1.04 s, just past the one-second jump. The first check, halfway,
        // catches the minion high in its arc and still active.
        scene.StepSeconds(0.54f);

        Assert.False(minion.Node.ActiveSelf);
        HazardScene.Near(point.Position, minion.Position);
    }
}
