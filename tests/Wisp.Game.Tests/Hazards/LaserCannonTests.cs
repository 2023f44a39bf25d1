/*
 * Checks the timeline of LaserBehaviour.ShootLaser: the glow starts after about 0.5 s, the bolt
 * leaves at about 1 s, and at about 1.1 s the cannon breaks and throws out a ghost that possesses
 * it. Rig builds the cannon, and PossessedCannon also puts the ghost inside before a test begins.
 * The tests step to just before and just after a moment and count the effect copies in the
 * HazardScene. The last two cover a cannon that nobody possesses and one without a muzzle.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;
using Wisp.Engine.Rendering;
using Wisp.Game.Hazards.Projectiles;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Hazards;

public class LaserCannonTests
{
    private static readonly Vector3 CannonAt = new(0f, 0f, 4f);
    /// <summary>
    /// In the cannon's own space, forward is +z; with the cannon turned to +x the muzzle ends up at
    /// about (0.8, 0.5, 4) in the world.
    /// </summary>
    private static readonly Vector3 MuzzleLocal = new(0f, 0.5f, 0.8f);

    private sealed class Rig
    {
        public readonly LaserBehaviour Cannon;
        public readonly Possessable Possessable;
        public readonly Outline Outline;
        public readonly ParticleSystem Glow;
        public readonly Node Muzzle;

        public Rig()
        {
            // Facing +x, so that "in front" differs from the level's +z.
            var node = new Node("Cannon") { LocalPosition = CannonAt, Forward = Vector3.UnitX };
            node.AddComponent<SphereCollider>().radius = 0.5f;
            Outline = node.AddComponent<Outline>();
            Possessable = node.AddComponent<Possessable>();
            Glow = HazardScene.Quiet(new Node("Glow", node));
            Muzzle = new Node("Muzzle", node) { LocalPosition = MuzzleLocal };
            Cannon = node.AddComponentInstance(new LaserBehaviour { chargingParticles = Glow, proyectileOrigin = Muzzle });
        }

        /// <summary>
        /// The spot where a ghost is expected to come out, 2.25 units ahead of the cannon along the
        /// way it faces.
        /// </summary>
        public Vector3 Front => CannonAt + Vector3.UnitX * 2.25f;
    }

    /// <summary>
    /// Returns once the ghost has become a child of the cannon, so later timings count from the
    /// shot alone. The caller takes over the scene and must dispose of it.
    /// </summary>
    private static (HazardScene Scene, Rig Rig) PossessedCannon()
    {
        var scene = new HazardScene(ghostAt: CannonAt + new Vector3(0f, HazardScene.GhostHeight, -1f), withDive: true);
        var rig = new Rig();
        scene.Step(2);
        scene.Ghost.PossessSpecificElement(rig.Possessable);
        scene.StepSeconds(0.2f);
        Assert.Same(rig.Cannon.Node, scene.Ghost.Node.Parent);
        return (scene, rig);
    }

    [Fact]
    public void A_shot_charges_then_fires_a_bolt_along_the_muzzle()
    {
        var (scene, rig) = PossessedCannon();
        using var _ = scene;

        rig.Cannon.ShootLaser();
        // The glow is still off at 0.46 s and on at 0.52 s, which brackets its start at about half
        // a second.
        scene.StepSeconds(0.46f);
        Assert.False(rig.Glow.IsPlaying);
        scene.StepSeconds(0.06f);
        Assert.True(rig.Glow.IsPlaying);
        Assert.Equal(0, scene.Copies("Bolt"));

        scene.StepSeconds(0.5f);
        Assert.False(rig.Glow.IsPlaying);
        var bolt = Assert.Single(scene.CopiesOf("Bolt"));
        var muzzle = rig.Muzzle.Position;
        Assert.True(Vector3.Distance(muzzle, bolt.Position) < 1f);

        scene.StepSeconds(0.55f);
        // About half a second after leaving, the bolt is exactly 5 units along +x from the muzzle,
        // which follows the cannon's facing and not the level's +z.
        HazardScene.Near(muzzle + Vector3.UnitX * 5f, bolt.Position);
    }

    [Fact]
    public void After_the_shot_the_cannon_breaks_and_throws_the_ghost_out_in_front_for_good()
    {
        var (scene, rig) = PossessedCannon();
        using var _ = scene;

        rig.Cannon.ShootLaser();
        // At 1.06 s the bolt is out but the cannon is still whole; the next 0.06 s crosses the
        // moment it breaks.
        scene.StepSeconds(1.06f);
        Assert.True(scene.Ghost.isPossessing);
        Assert.Equal(0, scene.Copies("Shards"));

        scene.StepSeconds(0.06f);
        var ghost = scene.Ghost;
        Assert.False(ghost.isPossessing);
        Assert.Null(ghost.Node.Parent);
        var exit = Assert.Single(scene.CopiesOf("unpossesPosition"));
        HazardScene.Near(rig.Front, exit.Position);
        Assert.True(rig.Possessable.inmuneToPossesion);
        Assert.False(rig.Possessable.Enabled);
        Assert.False(rig.Outline.Enabled);
        var shards = Assert.Single(scene.CopiesOf("Shards"));
        HazardScene.Near(CannonAt, shards.Position);

        scene.StepSeconds(0.2f);
        // The ghost comes out at the front point but at its own height of 0.3, not at the cannon's
        // height of 0.
        HazardScene.Near(new Vector3(rig.Front.X, HazardScene.GhostHeight, rig.Front.Z), ghost.Node.Position, 0.01f);
        // The ghost now stands 2.25 units from the cannon, and the broken cannon must not be
        // offered to it again.
        Assert.Null(ghost.FindNearbyElements());
        Assert.False(scene.Manager.levelEnded);
    }

    [Fact]
    public void A_cannon_nobody_possesses_still_fires_and_breaks_and_no_ghost_comes_out()
    {
        using var scene = new HazardScene();
        var rig = new Rig();
        scene.Step(2);
        var ghostBefore = scene.Ghost.Node.Position;

        rig.Cannon.ShootLaser();
        // Long enough to pass the break at about 1.1 s, so the ghost would have moved by now if it
        // were going to.
        scene.StepSeconds(1.3f);

        Assert.Equal(1, scene.Copies("Bolt"));
        Assert.Equal(1, scene.Copies("Shards"));
        Assert.Equal(1, scene.Copies("unpossesPosition"));
        Assert.True(rig.Possessable.inmuneToPossesion);
        Assert.False(rig.Possessable.Enabled);
        // The exit marker is made even with nobody inside, so the ghost's unchanged place and
        // scale are what show that it was not thrown out.
        HazardScene.Near(ghostBefore, scene.Ghost.Node.Position);
        Assert.Equal(Vector3.One, scene.Ghost.Node.LocalScale);
    }

    [Fact]
    public void A_cannon_without_a_muzzle_skips_the_bolt_and_still_breaks()
    {
        using var scene = new HazardScene();
        var rig = new Rig();
        // Cleared before the first step; the missing muzzle must cost only the bolt and not stop
        // the rest of the sequence.
        rig.Cannon.proyectileOrigin = null;
        scene.Step(2);

        rig.Cannon.ShootLaser();
        scene.StepSeconds(1.3f);

        Assert.Equal(0, scene.Copies("Bolt"));
        Assert.Equal(1, scene.Copies("Shards"));
        Assert.True(rig.Possessable.inmuneToPossesion);
    }
}
