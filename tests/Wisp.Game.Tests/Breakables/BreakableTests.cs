/*
 * Covers the things that break: tagged bursts, explosive elements, pre-broken statues, shattering
 * meshes and the swelling capsule. Each test builds its nodes inside a fresh HazardScene, or a
 * BlastScene where an explosion template is needed, then sets the object off by a flying ball or a
 * direct call and steps time. Delays are checked from both sides, once shortly before they run out
 * and once shortly after. Results are read from node activity, body state, haptic counts and sound
 * plays.
 */
using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;
using Wisp.Engine.Services;
using Wisp.Game.Hazards.Explosions;
using Wisp.Game.Tests.Hazards;

namespace Wisp.Game.Tests.Breakables;

public class BreakableTests
{
    /// <summary>
    /// Without gravity the ball flies straight at a steady speed. Sent from the origin at 6 units a
    /// second, its 0.25 radius meets the front face of a target centred at z = 3 (z = 2.5) after
    /// 2.25 units, about 0.4 s, well within the one second the tests step.
    /// </summary>
    private static Rigidbody Ball(string tag, Vector3 at, Vector3 velocity)
    {
        var node = new Node("Ball") { LocalPosition = at, Tag = tag };
        node.AddComponent<SphereCollider>().radius = 0.25f;
        var body = node.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.velocity = velocity;
        return body;
    }

    private static Node Target(string name, Vector3 at)
    {
        var node = new Node(name) { LocalPosition = at };
        node.AddComponent<BoxCollider>().size = Vector3.One;
        return node;
    }

    [Theory]
    [InlineData("Rock", true)]
    [InlineData("Untagged", false)]
    [InlineData("Player", false)]
    public void A_tagged_burst_goes_off_only_for_its_tag(string tag, bool bursts)
    {
        using var scene = new HazardScene();
        var node = Target("Vase", new Vector3(0f, 0f, 3f));
        var particles = HazardScene.Quiet(new Node("Burst"));
        // The burst sits on a node of its own and starts switched off, so finding it active later
        // proves that the hit turned it on, even though the vase itself is off by then.
        particles.Node.SetActive(false);
        var vase = node.AddComponentInstance(new CustomExplosion { explosion = particles, collisionTag = "Rock" });
        Ball(tag, Vector3.Zero, new Vector3(0f, 0f, 6f));

        scene.StepSeconds(1f);

        Assert.Equal(!bursts, vase.Node.ActiveSelf);
        Assert.Equal(bursts, particles.Node.ActiveSelf);
        Assert.Equal(bursts, particles.IsPlaying);
    }

    [Theory]
    [InlineData("Rock", true)]
    [InlineData("Untagged", false)]
    public void An_explosive_element_blows_up_only_for_its_tag(string tag, bool blows)
    {
        using var scene = BlastScene.Make();
        var node = Target("Mine", new Vector3(0f, 0f, 3f));
        node.AddComponentInstance(new ExplosiveElement { collisionTag = "Rock" });
        Ball(tag, new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 6f));

        scene.StepSeconds(1f);

        Assert.Equal(!blows, node.ActiveSelf);
        Assert.Equal(blows ? 1 : 0, scene.Copies(BlastScene.Boom));
        Assert.Equal(blows ? 1 : 0, BlastScene.Haptic(HapticKind.HeavyImpact));
        // The blast appears one unit above the element's own position: (0, 0, 3) gives (0, 1, 3).
        if (blows) HazardScene.Near(new Vector3(0f, 1f, 3f), scene.CopiesOf(BlastScene.Boom)[0].Position);
    }

    /// <summary>
    /// A statue of two kinematic pieces that hang still until the exploder frees them. The pieces
    /// are listed in the exploder by hand, and the same bodies are kept in Pieces so tests can
    /// watch them.
    /// </summary>
    private sealed class PreBroken
    {
        public readonly CustomExploder Exploder;
        public readonly List<Rigidbody> Pieces = new();

        public PreBroken(float delay)
        {
            // Facing +x: "behind" is then toward -x.
            var node = new Node("Statue") { LocalPosition = new Vector3(0f, 0f, 5f), Forward = Vector3.UnitX };
            node.AddComponentInstance(new AudioSource { clipName = "explosion", playOnAwake = false });
            Exploder = node.AddComponentInstance(new CustomExploder { delay = delay });
            for (int i = 0; i < 2; i++)
            {
                // The statue faces +x, so the local z offsets of -0.5 and +0.5 become offsets
                // along world x. The point (0, 0.5, 5) then lies midway between the pieces.
                var piece = new Node("Piece", node) { LocalPosition = new Vector3(0f, 0.5f, i == 0 ? -0.5f : 0.5f) };
                piece.AddComponent<BoxCollider>().size = Vector3.One * 0.4f;
                var body = piece.AddComponent<Rigidbody>();
                body.isKinematic = true;
                body.useGravity = false;
                Pieces.Add(body);
                Exploder.pieces.Add(body);
            }
        }
    }

    [Fact]
    public void A_pre_broken_object_bursts_at_once_from_the_given_centre()
    {
        using var scene = new HazardScene();
        // The 5 s delay is far longer than the few frames stepped here, so the pieces can only be
        // free if the call with a centre skips the delay.
        var statue = new PreBroken(delay: 5f);
        scene.Step(2);

        statue.Exploder.CustomExplosion(new Vector3(0f, 0.5f, 5f));
        scene.Step(2);

        Assert.All(statue.Pieces, p => Assert.False(p.isKinematic));
        // The pieces stand at x = -0.5 and +0.5: they fly apart along x.
        Assert.True(statue.Pieces[0].velocity.X < 0f && statue.Pieces[1].velocity.X > 0f, $"{statue.Pieces[0].velocity} {statue.Pieces[1].velocity}");
        Assert.Equal(1, BlastScene.Haptic(HapticKind.Warning));
        Assert.Equal(1, scene.Plays("Statue"));
    }

    [Fact]
    public void A_delayed_burst_waits_then_blows_the_pieces_forward_spinning()
    {
        using var scene = new HazardScene();
        var statue = new PreBroken(delay: 0.5f);
        scene.Step(2);

        statue.Exploder.CustomExplosion();
        // 0.4 s is still short of the 0.5 s delay; the further 0.2 s below brings the total to 0.6
        // s and past it.
        scene.StepSeconds(0.4f);
        Assert.All(statue.Pieces, p => Assert.True(p.isKinematic));
        Assert.Equal(0, BlastScene.Haptic(HapticKind.Warning));
        scene.StepSeconds(0.2f);

        Assert.All(statue.Pieces, p =>
        {
            Assert.False(p.isKinematic);
            // With no centre given, both pieces go the way the statue faces, including the one at
            // x = -0.5 that a centred burst throws backwards.
            Assert.True(p.velocity.X > 0f, $"velocity {p.velocity}");
            Assert.True(p.angularVelocity.Length() > 0f);
        });
        Assert.Equal(1, BlastScene.Haptic(HapticKind.Warning));
        Assert.Equal(1, scene.Plays("Statue"));
    }

    [Fact]
    public void Shattering_bursts_every_active_mesh_once_after_the_delay()
    {
        using var scene = new HazardScene();
        var root = new Node("Shelf");
        root.AddComponent<MeshExplosion>();
        var shatter = root.AddComponentInstance(new ExplodeChildren { delay = 0.3f });
        var a = new Node("A", root);
        a.AddComponent<MeshExplosion>();
        // B hangs under A and not directly under the shelf, so the search for meshes has to reach
        // deeper than the first level of children.
        var b = new Node("B", a);
        b.AddComponent<MeshExplosion>();
        var off = new Node("Off", root);
        off.AddComponent<MeshExplosion>();
        off.SetActive(false);
        scene.Step();

        shatter.Explode();
        // The checks fall at 0.25 s and 0.35 s, on either side of the 0.3 s delay.
        scene.StepSeconds(0.25f);
        Assert.True(root.ActiveSelf);
        scene.StepSeconds(0.1f);

        // The fragments are looked for among the scene's roots, where switching off the shelf
        // can't hide them. Sorting the names keeps the check free of the order in which the meshes
        // burst.
        var fragments = scene.Host.Runtime.Scenes.ActiveScene.Roots.Where(n => n.Name.EndsWith(" fragments")).Select(n => n.Name).OrderBy(n => n);
        Assert.Equal(new[] { "A fragments", "B fragments", "Shelf fragments" }, fragments);
        Assert.False(root.ActiveSelf);
        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        // One haptic for the whole shatter, though three meshes burst.
        Assert.Equal(1, BlastScene.Haptic(HapticKind.Warning));
    }

    [Fact]
    public void A_capsule_swells_then_raises_its_event_later()
    {
        using var scene = new HazardScene();
        var capsule = new Node("Capsule").AddComponentInstance(new BreakingCapsule { delay = 0.2f });
        int done = 0;
        capsule.OnCompleteEvent.AddListener(() => done++);

        capsule.Break();
        // The checks fall at 0.18, 0.48, 0.88 and 1.08 s after Break. The scale is untouched just
        // before the 0.2 s delay ends and has reached 5.6 by 0.48 s, while the event comes only
        // between 0.88 and 1.08 s.
        scene.StepSeconds(0.18f);
        HazardScene.Near(Vector3.One, capsule.Node.LocalScale);
        scene.StepSeconds(0.3f);
        HazardScene.Near(new Vector3(5.6f), capsule.Node.LocalScale);
        scene.StepSeconds(0.4f);
        Assert.Equal(0, done);
        scene.StepSeconds(0.2f);
        Assert.Equal(1, done);
    }
}
