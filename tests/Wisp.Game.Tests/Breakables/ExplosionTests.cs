/*
 * Exercises the blast itself: what sets it off, whom it kills, what it throws and how long it
 * lasts. The tests use BlastScene, whose template has a trigger sphere of radius 2, and start a
 * blast either through a barrel's Explode or straight through Fx.MakeExplosion. The blast does its
 * work over the following steps, so each test steps the scene before reading the outcome. Copies
 * of the template in the scene tell how many blasts there were.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Engine.Rendering;
using Wisp.Engine.Services;
using Wisp.Game.Hazards.Explosions;
using Wisp.Game.Tests.Hazards;

namespace Wisp.Game.Tests.Breakables;

public class ExplosionTests
{
    [Fact]
    public void Barrels_set_each_other_off_in_a_chain_and_a_far_one_stays()
    {
        using var scene = BlastScene.Make();
        // The near face of a neighbour is 2.2 - 0.5 = 1.7 away sideways, within the blast radius
        // of 2, while the next barrel but one starts at 3.9. B2 can therefore only be set off by
        // B1, and Far is out of reach of them all.
        var barrels = new[]
        {
            BlastScene.Barrel("B0", new Vector3(0f, 0f, 0f)),
            BlastScene.Barrel("B1", new Vector3(2.2f, 0f, 0f)),
            BlastScene.Barrel("B2", new Vector3(4.4f, 0f, 0f)),
            BlastScene.Barrel("Far", new Vector3(12f, 0f, 0f)),
        };
        scene.Step(2);

        barrels[0].Explode();
        Assert.Equal(1, scene.Copies(BlastScene.Boom));
        HazardScene.Near(Vector3.UnitY, scene.CopiesOf(BlastScene.Boom)[0].Position);
        // Each link of the chain goes off within its neighbour's 0.12 s blast.
        scene.Step(7);
        Assert.False(barrels[1].Node.ActiveSelf);
        scene.Step(7);
        Assert.False(barrels[2].Node.ActiveSelf);
        scene.StepSeconds(0.5f);

        Assert.Equal(3, scene.Copies(BlastScene.Boom));
        Assert.True(barrels[3].Node.ActiveSelf);
        Assert.Equal(3, BlastScene.Haptic(HapticKind.MediumImpact));
    }

    [Fact]
    public void A_barrel_explodes_once_however_often_it_is_set_off()
    {
        using var scene = BlastScene.Make();
        var barrel = BlastScene.Barrel("B0", Vector3.Zero);
        scene.Step();
        barrel.Explode();
        // The second call comes before any step, so the barrel has to remember at once that it has
        // gone off.
        barrel.Explode();
        scene.StepSeconds(0.3f);
        Assert.Equal(1, scene.Copies(BlastScene.Boom));
    }

    [Fact]
    public void A_barrel_blast_kills_the_ghost_and_hides_its_dot_line()
    {
        using var scene = BlastScene.Make(ghostAt: new Vector3(1f, HazardScene.GhostHeight, 0f));
        var line = scene.Ghost.GetComponent<LineRenderer>()!;
        scene.Ghost.possessionDotLine = line;
        line.Enabled = true;
        var barrel = BlastScene.Barrel("B0", Vector3.Zero);
        scene.Step(2);

        barrel.Explode();
        // The line must be hidden by the Explode call itself, as no step has run yet; the death
        // follows once the blast has had time to spread.
        Assert.False(line.Enabled);
        scene.StepSeconds(0.2f);

        Assert.True(scene.Lost);
    }

    [Fact]
    public void A_blast_kills_a_possessed_character_too()
    {
        using var scene = BlastScene.Make();
        var robot = HazardScene.Character<CountingRobot>("Robot", new Vector3(1f, 0f, 0f));
        robot.isPossessed = true;
        scene.Step(2);

        scene.Fx.MakeExplosion(Vector3.UnitY);
        scene.StepSeconds(0.2f);

        // The blast overlaps the robot for several steps but may kill it only once.
        Assert.Equal(1, robot.killed);
    }

    [Fact]
    public void A_blast_frees_and_throws_bodies_away_from_its_centre()
    {
        using var scene = BlastScene.Make();
        var crate = new Node("Crate") { LocalPosition = new Vector3(1f, 1f, 0f) };
        crate.AddComponent<BoxCollider>().size = Vector3.One * 0.5f;
        var body = crate.AddComponent<Rigidbody>();
        // The crate is held in three ways: kinematic, without gravity and with frozen axes. The
        // blast has to undo them all. The crate is level with the blast centre and one unit along
        // x, so the push shows in velocity.X.
        body.isKinematic = true;
        body.useGravity = false;
        body.constraints = RigidbodyConstraints.FreezeAll;
        scene.Step(2);

        scene.Fx.MakeExplosion(Vector3.UnitY);
        scene.Step(3);

        Assert.False(body.isKinematic);
        Assert.True(body.useGravity);
        Assert.Equal(RigidbodyConstraints.None, body.constraints);
        Assert.True(body.velocity.X > 0.5f, $"velocity {body.velocity}");
    }

    [Fact]
    public void A_blast_lasts_a_moment_and_then_touches_nothing()
    {
        using var scene = BlastScene.Make();
        scene.Fx.MakeExplosion(Vector3.UnitY);
        var blast = scene.CopiesOf(BlastScene.Boom)[0];
        // A blast starts at scale zero and grows to full size, and the reach of its sphere grows
        // with it.
        HazardScene.Near(Vector3.Zero, blast.LocalScale);
        scene.StepSeconds(0.2f);
        Assert.False(blast.ActiveSelf);
        HazardScene.Near(Vector3.One, blast.LocalScale);

        // This barrel stands where the blast was, well within its full radius, so it would go off
        // if the spent blast still had any effect.
        var barrel = BlastScene.Barrel("Late", Vector3.Zero);
        scene.StepSeconds(0.2f);
        Assert.True(barrel.Node.ActiveSelf);
        Assert.False(scene.Manager.levelEnded);
    }

    [Fact]
    public void An_explosion_without_a_blast_volume_is_harmless()
    {
        using var scene = BlastScene.Make();
        var node = new Node("Empty");
        var explosion = node.AddComponent<Explosion>();
        scene.StepSeconds(0.2f);
        // With no collider on the node the trigger stays null. The two tens are the values an
        // Explosion has when nothing sets them.
        Assert.Null(explosion.explosionTrigger);
        Assert.Equal((10f, 10f), (explosion.explosionForce, explosion.upModifier));
    }
}
