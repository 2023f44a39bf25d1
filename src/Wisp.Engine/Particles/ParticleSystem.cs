using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Events;
using Wisp.Engine.Physics;
using Wisp.Engine.Services;
using Wisp.Engine.Tweens;

namespace Wisp.Engine.Particles;

// The class, not the namespace of the same name that encloses it.
using Physics = Wisp.Engine.Physics.Physics;

/// <summary>
/// Particles simulated on the CPU: emission over time and in bursts during a cycle of
/// <see cref="duration"/> seconds (repeated when looping), a birth shape, start values, gravity,
/// colour and size over lifetime. The renderer reads <see cref="Particles"/> without allocating.
/// Random choices come from the run's seeded effects stream (gameplay's own stream when the
/// particles report hits or trigger volumes), so a seed repeats a run and effects never shift gameplay.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>Gravity in world units per second squared, scaled per system by <see cref="gravityModifier"/>.</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>Most particles a system may keep, emit per second or burst at once.</summary>
    public const int MaxParticlesLimit = 10_000;

    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake = true;
    public float startLifetime = 5f;
    public float startSpeed = 5f;
    public float startSize = 1f;

    /// <summary>Spread of the start values as a fraction: 0.2 gives values from 80% to 120%.</summary>
    public float startLifetimeRandomness;
    public float startSpeedRandomness;
    public float startSizeRandomness;

    public Color startColor = Color.White;
    public float gravityModifier;

    /// <summary>Particles per second while emitting.</summary>
    [DataLimit(0, MaxParticlesLimit, Clamp = true)]
    public float rateOverTime = 10f;

    public List<ParticleBurst> bursts = new();
    [DataLimit(0, MaxParticlesLimit, Clamp = true)]
    public int maxParticles = 1000;

    public ParticleShape shape = ParticleShape.Cone;
    public float shapeRadius = 1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float shapeAngle = 25f;
    public Vector3 shapeBoxSize = Vector3.One;

    /// <summary>Multiplies the start colour over each particle's life; null keeps the start colour.</summary>
    public ColorGradient? colorOverLifetime;

    /// <summary>Size multiplier at birth and at death, blended linearly in between.</summary>
    public float sizeOverLifetimeStart = 1f;
    public float sizeOverLifetimeEnd = 1f;

    /// <summary>Optional size multiplier by age 0..1; when set it replaces the start/end pair.</summary>
    public AnimationCurve? sizeOverLifetime;

    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;

    /// <summary>Report particles against solid colliders through the collision module.</summary>
    public bool collision;

    /// <summary>
    /// The layers whose solid colliders the particles hit (with <see cref="collision"/> on), bit n for
    /// layer n; a document may give it as a list of layer names.
    /// </summary>
    public int collidesWith = Physics.AllLayers;

    /// <summary>Share of the speed along the surface normal kept at a hit: 0 stops the particle there, 1 bounces it fully.</summary>
    public float bounce = 1f;

    /// <summary>Share of the whole speed lost at each hit, from 0 to 1.</summary>
    public float dampen;

    /// <summary>Share of its start lifetime a particle loses at each hit: 1 ends it at its first hit.</summary>
    public float lifetimeLoss;

    /// <summary>
    /// Radius of a particle against colliders and trigger volumes, as a share of half its size;
    /// 0 tests its centre only (a ray along its step rather than a swept sphere).
    /// </summary>
    public float collisionRadiusScale;

    /// <summary>Raised in a step once for each collider that one or more particles hit, with that collider's node.</summary>
    public GameEvent<Node> onParticleCollision = new();

    /// <summary>Report particles entering trigger volumes through the collision module.</summary>
    public bool trigger;

    /// <summary>
    /// The volumes particles are tested against (with <see cref="trigger"/> on), whether trigger or
    /// solid; the first 64 count. A particle's inside state is kept by list position, so reorder the
    /// list only while no particle lives.
    /// </summary>
    public List<Collider> triggerColliders = new();

    /// <summary>A particle that enters one of <see cref="triggerColliders"/> ends there.</summary>
    public bool killOnTriggerEnter;

    /// <summary>Raised in a step for each listed volume that one or more particles entered in that step.</summary>
    public GameEvent<Collider> onParticleTriggerEnter = new();

    /// <summary>Raised in a step for each listed volume holding one or more particles that were inside it the step before too.</summary>
    public GameEvent<Collider> onParticleTriggerInside = new();

    /// <summary>
    /// Raised in a step for each listed volume that one or more living particles left in that step,
    /// also when the volume was switched off around them; a destroyed volume is not named.
    /// </summary>
    public GameEvent<Collider> onParticleTriggerExit = new();

    public ParticleStopAction stopAction = ParticleStopAction.None;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _playing;
    private bool _emitting;
    private double _elapsed;
    private double _emitCarry;
    private bool _inclusiveStart;
    private IMeshSurfaceSource? _meshSource;
    private MeshSurface? _shapeMesh;
    private MeshSurface? _boxStandIn;
    private Vector3 _boxStandInSize;

    /// <summary>This step's colliders hit, each once, in the order first hit; kept here so the module holds no per-system state.</summary>
    internal readonly List<Collider> CollidersHit = new(4);

    /// <summary>
    /// Overrides the collision module for this system. Without one, a module registered as the
    /// runtime's <see cref="IParticleCollisionModule"/> service serves, and failing that the run's
    /// <see cref="PhysicsParticleCollisions"/>.
    /// </summary>
    public IParticleCollisionModule? CollisionModule { get; set; }

    /// <summary>The live particles, in the space named by <see cref="simulationSpace"/>.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public int ParticleCount => _count;

    /// <summary>True from Play until Stop, or until a non-looping cycle has ended and its last particle died.</summary>
    public bool IsPlaying => _playing;

    public bool IsEmitting => _emitting;

    /// <summary>True while playing or while any particle lives.</summary>
    public bool IsAlive => _playing || _count > 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => duration <= 0f ? 0f : (float)(loop ? _elapsed % duration : Math.Min(_elapsed, duration));

    /// <summary>Emits on a mesh's surface from now on (the source's node places it).</summary>
    public void SetShapeMesh(IMeshSurfaceSource source)
    {
        shape = ParticleShape.MeshSurface;
        _meshSource = source;
        _shapeMesh = null;
    }

    /// <summary>Emits on a surface given in this system's own local space.</summary>
    public void SetShapeMesh(MeshSurface surface)
    {
        shape = ParticleShape.MeshSurface;
        _meshSource = null;
        _shapeMesh = surface;
    }

    public override void OnEnable()
    {
        if (!playOnAwake) return;
        // A node switched on starts its effect afresh, as an effect template copy expects.
        Clear(false);
        Play(false);
    }

    /// <summary>Starts a new cycle of emission; a system already emitting goes on unchanged.</summary>
    public void Play(bool withChildren = true)
    {
        if (!(_playing && _emitting))
        {
            _playing = true;
            _emitting = true;
            _elapsed = 0;
            _emitCarry = 0;
            _inclusiveStart = true;
        }
        if (withChildren) ForChildren(static p => p.Play(false));
    }

    /// <summary>Stops emitting; live particles finish their lives unless asked to clear.</summary>
    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        _playing = false;
        _emitting = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) _count = 0;
        if (withChildren)
        {
            if (behavior == ParticleStopBehavior.StopEmittingAndClear) ForChildren(static p => p.Stop(false, ParticleStopBehavior.StopEmittingAndClear));
            else ForChildren(static p => p.Stop(false));
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren) ForChildren(static p => p.Clear(false));
    }

    /// <summary>Emits particles at once, also while stopped.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        var frame = new EmitFrame(this);
        for (int i = 0; i < count; i++) Spawn(in frame);
    }

    private void ForChildren(Action<ParticleSystem> action)
    {
        foreach (var p in Node.GetComponentsInChildren<ParticleSystem>())
            if (!ReferenceEquals(p, this)) action(p);
    }

    public override void Update() => Simulate(Runtime.Current.Time.FrameDeltaTime);

    /// <summary>Advances the system by <paramref name="dt"/> seconds (the frame loop calls it each frame).</summary>
    public void Simulate(float dt)
    {
        if (!_playing && _count == 0) return;
        if (dt < 0f) dt = 0f;
        bool wasAlive = IsAlive;

        var gravity = Gravity * gravityModifier;
        if (simulationSpace == ParticleSimulationSpace.Local && gravityModifier != 0f) gravity = Node.InverseTransformDirection(gravity);
        var ps = _particles;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref ps[i];
            p.RemainingLifetime -= dt;
            p.PreviousPosition = p.Position;
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            Age(ref p);
        }

        if (_emitting) EmitForTime(dt);

        if (_count > 0 && (collision || trigger))
        {
            var runtime = Runtime.Current;
            var module = CollisionModule ?? runtime.GetService<IParticleCollisionModule>() ?? runtime.Service<PhysicsParticleCollisions>();
            module.Step(this, _particles.AsSpan(0, _count), dt);
        }

        // Emission may have grown the buffer: read it again.
        ps = _particles;
        // Remove the dead by moving the last one into their place.
        for (int i = 0; i < _count; i++)
        {
            // A small margin so a life of n frames ends on frame n despite rounding.
            if (ps[i].RemainingLifetime > 1e-5f) continue;
            ps[i] = ps[_count - 1];
            _count--;
            i--;
        }

        if (_playing && !_emitting && _count == 0) _playing = false;
        if (wasAlive && !IsAlive) Finished();
    }

    private void Finished()
    {
        switch (stopAction)
        {
            case ParticleStopAction.Disable: Node.SetActive(false); break;
            case ParticleStopAction.Destroy: Destroy(Node); break;
        }
    }

    private void Age(ref Particle p)
    {
        float age = p.Age01;
        var c = p.StartColor;
        if (colorOverLifetime is { } g)
        {
            var m = g.Evaluate(age);
            c = new Color(c.R * m.R, c.G * m.G, c.B * m.B, c.A * m.A);
        }
        p.Color = c;
        float k = sizeOverLifetime is { } curve ? curve.Evaluate(age) : sizeOverLifetimeStart + (sizeOverLifetimeEnd - sizeOverLifetimeStart) * age;
        p.Size = p.StartSize * k;
    }

    private void EmitForTime(float dt)
    {
        double prev = _elapsed;
        double now = prev + dt;
        _elapsed = now;
        bool inclusive = _inclusiveStart;
        _inclusiveStart = false;
        double dur = duration > 0f ? duration : 1e-3;

        // Continuous emission over the part of this step inside the emitting window.
        double emitSpan = loop ? dt : Math.Max(0.0, Math.Min(now, dur) - Math.Min(prev, dur));
        _emitCarry += rateOverTime * emitSpan;
        // A rate set from code is bounded like one from a document: no more than a full system per step.
        int n = (int)Math.Min(_emitCarry, MaxParticlesLimit);
        _emitCarry = n == MaxParticlesLimit ? 0.0 : _emitCarry - n;

        var frame = new EmitFrame(this);
        for (int i = 0; i < n; i++) Spawn(in frame);

        if (bursts.Count > 0)
        {
            long firstCycle = (long)Math.Floor(prev / dur);
            long lastCycle = (long)Math.Floor(now / dur);
            if (!loop) lastCycle = Math.Min(lastCycle, 0);
            if (lastCycle - firstCycle > 4) firstCycle = lastCycle - 4;
            for (long k = firstCycle; k <= lastCycle; k++)
            {
                for (int b = 0; b < bursts.Count; b++)
                {
                    double at = k * dur + bursts[b].Time;
                    if ((at > prev || (inclusive && at == prev)) && at <= now)
                        for (int i = 0, count = Math.Min(bursts[b].Count, MaxParticlesLimit); i < count; i++) Spawn(in frame);
                }
            }
        }

        if (!loop && now >= dur) _emitting = false;
    }

    /// <summary>The node's placement, read once per emission rather than once per particle.</summary>
    private readonly struct EmitFrame
    {
        public readonly Matrix4x4 ToWorld;
        public readonly Quaternion Rotation;
        public readonly bool World;

        public EmitFrame(ParticleSystem ps)
        {
            World = ps.simulationSpace == ParticleSimulationSpace.World;
            ToWorld = World ? ps.Node.LocalToWorld : Matrix4x4.Identity;
            Rotation = World ? ps.Node.Rotation : Quaternion.Identity;
        }
    }

    private void Spawn(in EmitFrame frame)
    {
        int max = Math.Clamp(maxParticles, 0, MaxParticlesLimit);
        if (_count >= max)
        {
            // A lowered cap drops the youngest over it.
            _count = max;
            return;
        }
        if (_count == _particles.Length) Grow(max);

        // Particles that hit or enter things can reach gameplay (a jet filling a gauge); the rest only show.
        var runtime = Runtime.Current;
        var random = collision || trigger ? runtime.Random : runtime.EffectsRandom;
        ShapePoint(random, out var pos, out var dir);
        if (frame.World)
        {
            pos = Vector3.Transform(pos, frame.ToWorld);
            dir = Vector3.Transform(dir, frame.Rotation);
        }
        float life = Jitter(random, startLifetime, startLifetimeRandomness);
        float speedValue = Jitter(random, startSpeed, startSpeedRandomness);
        float size = Jitter(random, startSize, startSizeRandomness);
        ref var p = ref _particles[_count++];
        p = new Particle
        {
            Position = pos,
            PreviousPosition = pos,
            Velocity = dir * speedValue,
            StartLifetime = life,
            RemainingLifetime = life,
            StartColor = startColor,
            StartSize = size,
        };
        Age(ref p);
    }

    // The buffer grows with what the system really holds, doubling up to the cap: a burst of 18
    // sparks keeps 32 particles, not a thousand.
    private void Grow(int max)
    {
        int size = Math.Min(max, Math.Max(MinimumBuffer, _particles.Length * 2));
        var grown = new Particle[size];
        Array.Copy(_particles, grown, _count);
        _particles = grown;
    }

    private const int MinimumBuffer = 16;

    private static float Jitter(RandomService random, float value, float spread) =>
        spread <= 0f ? value : value * (1f + random.Range(-spread, spread));

    // Birth point and direction in the system's local space.
    private void ShapePoint(RandomService random, out Vector3 pos, out Vector3 dir)
    {
        switch (shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
                {
                    dir = random.OnUnitSphere();
                    if (shape == ParticleShape.Hemisphere && dir.Z < 0f) dir.Z = -dir.Z;
                    pos = dir * (shapeRadius * MathF.Cbrt(random.Value));
                    break;
                }
            case ParticleShape.Box:
                {
                    var h = shapeBoxSize * 0.5f;
                    pos = new Vector3(random.Range(-h.X, h.X), random.Range(-h.Y, h.Y), random.Range(-h.Z, h.Z));
                    dir = Vector3.UnitZ;
                    break;
                }
            case ParticleShape.MeshSurface:
                {
                    MeshPoint(random, out pos, out dir);
                    break;
                }
            default:
                {
                    // Cone: born on the base disc, heading out within the half-angle, wider at the rim.
                    var disc = random.InsideUnitCircle();
                    pos = new Vector3(disc.X * shapeRadius, disc.Y * shapeRadius, 0f);
                    float spread = MathF.Tan(Math.Clamp(shapeAngle, 0f, 89.9f) * MathUtil.Deg2Rad);
                    dir = Vector3.Normalize(new Vector3(disc.X * spread, disc.Y * spread, 1f));
                    break;
                }
        }
    }

    private void MeshPoint(RandomService random, out Vector3 pos, out Vector3 dir)
    {
        var source = _meshSource;
        if (source is not null && source.Surface is { } surface && EngineObject.Alive(source.Node))
        {
            var (p, n) = surface.Sample(random);
            var srcNode = source.Node;
            if (ReferenceEquals(srcNode, Node))
            {
                pos = p;
                dir = n;
            }
            else
            {
                pos = Node.InverseTransformPoint(srcNode.TransformPoint(p));
                dir = Node.InverseTransformDirection(srcNode.TransformDirection(n));
            }
            return;
        }
        var mesh = _shapeMesh;
        if (mesh is null)
        {
            // No mesh to read: its box stands in.
            if (_boxStandIn is null || _boxStandInSize != shapeBoxSize)
            {
                _boxStandIn = MeshSurface.Box(shapeBoxSize);
                _boxStandInSize = shapeBoxSize;
            }
            mesh = _boxStandIn;
        }
        (pos, dir) = mesh.Sample(random);
    }
}
