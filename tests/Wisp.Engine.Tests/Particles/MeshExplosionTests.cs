/*
 * Follows the pieces of a MeshExplosion from burst to removal, and checks where they start.
 * Explode returns the object that holds the fragments, on a node of its own that outlives the
 * exploded one. The first test steps a seeded host and checks flight, rest, fading and destruction
 * in that order; the second looks at the pieces before any frame has run.
 */
using System.Numerics;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Particles;

namespace Wisp.Engine.Tests.Particles;

public class MeshExplosionTests
{
    [Fact]
    public void Fragments_fly_bounce_once_on_the_floor_fade_and_are_destroyed()
    {
        using var host = new HeadlessHost(3);
        host.NewScene();
        var crate = new Node("Crate") { LocalPosition = new Vector3(0, 0.5f, 0) };
        var boom = crate.AddComponent<MeshExplosion>();
        boom.fragmentCount = 12;
        boom.lifetime = 3f;
        boom.fadeTime = 1f;
        boom.color = Color.Red;

        var pieces = boom.Explode();
        crate.SetActive(false); // the broken object may go at once; the pieces keep flying
        Assert.Equal(12, pieces.Fragments.Length);
        // The floor is found half a unit below the crate's centre, which is at height 0.5.
        Assert.Equal(0f, pieces.floorY, 4);

        bool everAbove = false;
        for (int frame = 0; frame < 150; frame++)
        {
            host.Step();
            foreach (var f in pieces.Fragments)
            {
                // A piece rests on its lower side, so its centre stays half its size above the
                // floor: size 0.2 allows 0.1 and up. The 1e-4 absorbs rounding.
                Assert.True(f.Position.Y >= pieces.floorY + f.Size * 0.5f - 1e-4f, "a piece fell through the floor");
                // A height of 1.5 is one unit above the crate's centre, so passing it shows that
                // pieces were thrown upward.
                everAbove |= f.Position.Y > 1.5f;
            }
        }
        Assert.True(everAbove);
        Assert.All(pieces.Fragments.ToArray(), f => Assert.True(f.Bounced));
        Assert.All(pieces.Fragments.ToArray(), f => Assert.True(MathF.Abs(f.Velocity.Y) < 1e-3f)); // lying after the bounce
        // Only the red channel is compared, since alpha is the part that fades.
        Assert.All(pieces.Fragments.ToArray(), f => Assert.Equal(Color.Red.R, f.Color.R));

        host.StepSeconds(0.6f);
        Assert.All(pieces.Fragments.ToArray(), f => Assert.True(f.Color.A < 0.5f));
        host.StepSeconds(0.6f);
        Assert.True(pieces.Node.IsDestroyed);
    }

    private sealed class Plate : Component, IMeshSurfaceSource
    {
        /// <summary>
        /// One triangle in the local plane y = 0, wound 0, 2, 1 so that its normal points up.
        /// </summary>
        public MeshSurface? Surface { get; } = new(new[] { new Vector3(-1, 0, -1), new Vector3(1, 0, -1), new Vector3(0, 0, 1) }, new[] { 0, 2, 1 });
        public Color SurfaceColor => Color.Blue;
    }

    [Fact]
    public void Pieces_start_on_the_mesh_surface_with_its_colour()
    {
        using var host = new HeadlessHost(3);
        host.NewScene();
        var node = new Node("Plate") { LocalPosition = new Vector3(0, 2, 0) };
        node.AddComponent<Plate>();
        var pieces = node.AddComponent<MeshExplosion>().Explode();
        // No frame has been stepped, so these are the starting places: the plate is flat and its
        // node is at height 2, so each piece has y = 2.
        Assert.All(pieces.Fragments.ToArray(), f =>
        {
            Assert.Equal(2f, f.Position.Y, 4);
            Assert.Equal(Color.Blue, f.Color);
        });
    }
}
