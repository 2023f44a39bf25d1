/*
 * Compares a step of the same particle cloud with collision off, with collision on, and with
 * collision plus four trigger volumes. Setup builds the colliders, emits three identical systems,
 * lets them run for two seconds and checks that the colliding one really rests on the floor. Each
 * benchmark then advances just its own system by calling Simulate directly, so no other part of a
 * frame is timed. The setup reads RadiusScale, so each value gets a freshly built scene.
 */
using BenchmarkDotNet.Attributes;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;

namespace Wisp.Bench.Particles;

/// <summary>
/// One step of 1,000 particles lying on a floor, every one of them hitting it each step (no bounce),
/// among 200 other static colliders: as points (rays) or as spheres, with and without four listed
/// trigger volumes, against the same step with collision off.
/// </summary>
[MemoryDiagnoser]
public class ParticleCollisionBench
{
    private const int Particles = 1000;
    private const float Dt = 1f / 60f;

    private HeadlessHost _host = null!;
    private ParticleSystem _colliding = null!;
    private ParticleSystem _triggering = null!;
    private ParticleSystem _plain = null!;
    private int _hits;

    /// <summary>0: each particle is a point cast as a ray; 1: a sphere of its size, swept.</summary>
    [Params(0f, 1f)]
    public float RadiusScale;

    [GlobalSetup]
    public void SetUp()
    {
        _host = new HeadlessHost();
        _host.NewScene("ParticleCollisions");
        // Centred at -0.5 and 1 thick, so its top face lies at y = 0.
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), false);
        // The fixed seed puts the walls in the same places on every run, which keeps results
        // comparable.
        var random = new Random(3);
        for (int i = 0; i < 200; i++)
        {
            // Walls lie at z 25 to 45 and y 2 to 8, clear of the particles, which start within 15
            // units of the centre. They add colliders to the world without being hit.
            var at = new Vector3((float)random.NextDouble() * 80f - 40f, 2f + (float)random.NextDouble() * 6f, 25f + (float)random.NextDouble() * 20f);
            Box("Wall" + i, at, Vector3.One, false);
        }
        var volumes = new List<Collider>();
        // Centres at x = -12, -4, 4 and 12, each 4 wide, leave gaps of 4, so some particles lie
        // inside a volume and others outside.
        for (int i = 0; i < 4; i++) volumes.Add(Box("Zone" + i, new Vector3(-12f + i * 8f, 0.5f, 0), new Vector3(4, 2, 4), true));

        _colliding = Rain(false, null);
        _triggering = Rain(true, volumes);
        _plain = Rain(false, null);
        // Switched off after emitting but before the first step, so this system starts like the
        // others and then falls freely past the floor.
        _plain.collision = false;
        _colliding.onParticleCollision.AddListener(_ => _hits++);

        // Let the particles land and settle.
        for (int s = 0; s < 120; s++)
        {
            _colliding.Simulate(Dt);
            _triggering.Simulate(Dt);
            _plain.Simulate(Dt);
        }
        // Clears the hits counted while landing, so the check sees one step only. It expects
        // exactly one event for that step, not one per particle, and all 1,000 particles still
        // alive.
        _hits = 0;
        _colliding.Simulate(Dt);
        if (_hits != 1 || _colliding.ParticleCount != Particles) throw new InvalidOperationException("the particles are not lying on the floor");
    }

    private static Collider Box(string name, Vector3 at, Vector3 size, bool trigger)
    {
        var node = new Node(name) { Position = at };
        // Kept inactive while the collider gets its size and trigger flag, so it is activated with
        // its final values.
        node.SetActive(false);
        var box = node.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        node.SetActive(true);
        return box;
    }

    private ParticleSystem Rain(bool trigger, List<Collider>? volumes)
    {
        var node = new Node("Rain") { Position = new Vector3(0, 0.5f, 0) };
        node.SetActive(false);
        var ps = node.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.shape = ParticleShape.Box;
        // No height, so all particles start level at y = 0.5, and 30 by 30 keeps them inside the
        // 40 by 40 floor.
        ps.shapeBoxSize = new Vector3(30, 0, 30);
        ps.startSpeed = 0f;
        ps.startSize = 0.2f;
        // About eleven days of simulated time, so no particle expires and the count stays at the
        // cap.
        ps.startLifetime = 1e6f;
        ps.maxParticles = Particles;
        ps.gravityModifier = 1f;
        ps.collision = true;
        ps.collisionRadiusScale = RadiusScale;
        // No bounce or start speed, so particles stay down and meet the floor again on each step.
        ps.bounce = 0f;
        ps.trigger = trigger;
        if (volumes is not null) ps.triggerColliders.AddRange(volumes);
        node.SetActive(true);
        ps.Emit(Particles);
        return ps;
    }

    [GlobalCleanup]
    public void CleanUp() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public int WithoutCollision()
    {
        // Simulate is called directly rather than through a host step, so the runtime is made
        // current first.
        _host.Runtime.MakeCurrent();
        _plain.Simulate(Dt);
        return _plain.ParticleCount;
    }

    [Benchmark]
    public int Colliding()
    {
        _host.Runtime.MakeCurrent();
        _colliding.Simulate(Dt);
        return _colliding.ParticleCount;
    }

    [Benchmark]
    public int CollidingInFourVolumes()
    {
        _host.Runtime.MakeCurrent();
        _triggering.Simulate(Dt);
        return _triggering.ParticleCount;
    }
}
