/*
 * Checks that renderers offer their shape as a surface, and that particles and explosions place
 * their pieces on it. The constructor writes a small two-box model into a temporary content
 * folder, each test points its HeadlessHost at that folder, and Dispose deletes it. Model names
 * such as Models/Pair are given without the .json ending of the file.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Particles;
using Wisp.Engine.Rendering;

namespace Wisp.Desktop.Tests.Rendering;

public sealed class MeshSurfaceSourceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has a folder of its own.
    /// </summary>
    private readonly string _content = Directory.CreateTempSubdirectory("wisp-content-").FullName;

    public MeshSurfaceSourceTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "Models"));
        // Two unit boxes side by side: together 3 wide.
        File.WriteAllText(Path.Combine(_content, "Models", "Pair.json"), """
            { "parts": [ { "shape": "Box", "position": [-1, 0, 0] }, { "shape": "Box", "position": [1, 0, 0] } ] }
            """);
    }

    public void Dispose() => Directory.Delete(_content, recursive: true);

    [Theory]
    [InlineData(PrimitiveShape.Sphere, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Capsule, 0.5f, 1f)]
    [InlineData(PrimitiveShape.Box, 0.5f, 0.5f)]
    public void A_primitive_renderer_offers_its_shape_as_a_surface(PrimitiveShape shape, float halfWidth, float halfHeight)
    {
        using var host = new HeadlessHost(contentRoot: _content);
        host.NewScene();
        var r = new Node("Thing").AddComponent<MeshRenderer>();
        r.primitive = shape;
        r.material.color = Color.Red;
        // Asks by interface, not by renderer type, and must get the very same component back.
        var source = r.Node.GetComponent<IMeshSurfaceSource>();
        Assert.Same(r, source);
        var (min, max) = source!.Surface!.Bounds;
        // The surface is the coarse shape: a little short of round between its slices.
        var tolerance = new VectorTolerance(0.5f * (1f - MathF.Cos(MathF.PI / PrimitiveGeometry.Resolution(PrimitiveGeometry.Low).Slices)) + 1e-3f);
        // The half width serves for both x and z, since these shapes are as deep as they are wide.
        // The capsule is the one whose half height differs, at 1.
        Assert.Equal(new Vector3(halfWidth, halfHeight, halfWidth), max, tolerance);
        Assert.Equal(-max, min, tolerance);
        Assert.Equal(Color.Red, source.SurfaceColor);
    }

    [Fact]
    public void A_model_renderer_offers_all_its_parts_and_a_broken_one_nothing()
    {
        using var host = new HeadlessHost(contentRoot: _content);
        host.NewScene();
        var r = new Node("Pair").AddComponent<SkinnedMeshRenderer>();
        r.model = "Models/Pair";
        var (min, max) = r.Surface!.Bounds;
        Assert.Equal(new Vector3(-1.5f, -0.5f, -0.5f), min, new VectorTolerance(1e-4f));
        Assert.Equal(new Vector3(1.5f, 0.5f, 0.5f), max, new VectorTolerance(1e-4f));
        Assert.Same(r.Surface, r.Surface); // built once
        // The surface was already built for the old model, so changing the name must drop it. A
        // model that cannot be found gives null, not the previous surface and not an exception.
        r.model = "Models/Missing";
        Assert.Null(r.Surface);
    }

    [Fact]
    public void Mesh_surface_particles_are_born_on_the_renderers_shape()
    {
        using var host = new HeadlessHost(contentRoot: _content);
        host.NewScene();
        var node = new Node("Ball");
        var r = node.AddComponent<MeshRenderer>();
        r.primitive = PrimitiveShape.Sphere;
        var ps = node.AddComponent<ParticleSystem>();
        // In local space the positions are relative to the node, so their length below is the
        // distance from the sphere's centre.
        ps.simulationSpace = ParticleSimulationSpace.Local;
        ps.SetShapeMesh(r);
        ps.Emit(60);
        // No frame is stepped in between: Emit must create the particles at once.
        Assert.Equal(60, ps.ParticleCount);
        // On the faceted sphere: between its flat faces (a little inside) and its corners (radius 0.5).
        foreach (var p in ps.Particles) Assert.InRange(p.Position.Length(), 0.42f, 0.501f);
    }

    [Fact]
    public void A_mesh_explosion_throws_pieces_from_the_models_surface_in_its_colour()
    {
        using var host = new HeadlessHost(contentRoot: _content);
        host.NewScene();
        // The node is raised by 2, so a model reaching from -0.5 to 0.5 in height gives the
        // expected 1.5 to 2.5 below. The fragments are therefore checked in world space, not in
        // the model's own.
        var node = new Node("Pair") { LocalPosition = new Vector3(0, 2, 0) };
        var r = node.AddComponent<SkinnedMeshRenderer>();
        r.model = "Models/Pair";
        r.material.color = Color.Blue;
        var boom = node.AddComponent<MeshExplosion>();
        boom.fragmentCount = 40;
        var pieces = boom.Explode().Fragments;
        Assert.Equal(40, pieces.Length);
        // The boxes span x -1.5 to -0.5 and 0.5 to 1.5 with a gap between them. The two flags note
        // whether each box gave at least one piece, which fails if only one part is sampled.
        bool left = false, right = false;
        foreach (var p in pieces)
        {
            Assert.Equal(Color.Blue, p.Color);
            Assert.InRange(p.Position.X, -1.5f - 1e-3f, 1.5f + 1e-3f);
            Assert.InRange(p.Position.Y, 1.5f - 1e-3f, 2.5f + 1e-3f);
            left |= p.Position.X < -0.5f;
            right |= p.Position.X > 0.5f;
        }
        Assert.True(left && right, "pieces come from both parts of the model");
    }
}
