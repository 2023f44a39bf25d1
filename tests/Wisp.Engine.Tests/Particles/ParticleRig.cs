using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;

namespace Wisp.Engine.Tests.Particles;

/// <summary>Tiny headless scenes for particles against colliders: a host, boxes and a configured system.</summary>
internal static class ParticleRig
{
    public static HeadlessHost Host(int seed = 1)
    {
        var host = new HeadlessHost(seed);
        host.NewScene();
        return host;
    }

    /// <summary>A static box; <paramref name="top"/> is the height of its upper face.</summary>
    public static BoxCollider Slab(string name, float x, float top, float width, float thickness = 1f, int layer = 0, bool trigger = false) =>
        Box(name, new Vector3(x, top - thickness / 2f, 0f), new Vector3(width, thickness, 8f), layer, trigger);

    /// <summary>A cube-shaped trigger volume.</summary>
    public static BoxCollider Zone(string name, Vector3 at, float size) => Box(name, at, new Vector3(size), 0, true);

    // Built on a sleeping node so that queries see its size at once rather than after the next physics step.
    private static BoxCollider Box(string name, Vector3 at, Vector3 size, int layer, bool trigger)
    {
        var node = new Node(name) { Layer = layer, Position = at };
        node.SetActive(false);
        var box = node.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        node.SetActive(true);
        return box;
    }

    /// <summary>A system that emits only when told, set up before its node wakes.</summary>
    public static ParticleSystem Emitter(Vector3 at, Action<ParticleSystem> setup, Quaternion? rotation = null, float scale = 1f)
    {
        var node = new Node("FX") { Position = at, Rotation = rotation ?? Quaternion.Identity, LocalScale = new Vector3(scale) };
        node.SetActive(false);
        var ps = node.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.rateOverTime = 0f;
        ps.startLifetime = 100f;
        ps.startSpeed = 0f;
        ps.shape = ParticleShape.Box;
        ps.shapeBoxSize = Vector3.Zero;
        setup(ps);
        node.SetActive(true);
        return ps;
    }

    /// <summary>A particle's place in the world, whatever the system's simulation space.</summary>
    public static Vector3 WorldPosition(ParticleSystem ps, in Particle p) =>
        ps.simulationSpace == ParticleSimulationSpace.World ? p.Position : Vector3.Transform(p.Position, ps.Node.LocalToWorld);

    public static Vector3 WorldVelocity(ParticleSystem ps, in Particle p) =>
        ps.simulationSpace == ParticleSimulationSpace.World ? p.Velocity : Vector3.TransformNormal(p.Velocity, ps.Node.LocalToWorld);
}
