using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;

namespace Wisp.Engine.Physics;

/// <summary>
/// The rigid-body world of a run, stepped by the frame loop at the fixed step: bodies and colliders,
/// the layer collision matrix, trigger and collision notifications, and the queries behind
/// <see cref="Physics"/>. Stepping is single-threaded and deterministic.
/// </summary>
public sealed partial class PhysicsWorld : IBroadPhaseFilter
{
    private readonly Runtime _runtime;
    private World? _world;
    private readonly List<ColliderBase> _colliders = new(64);
    private readonly List<PhysicsBody> _bodies = new(64);
    private readonly Dictionary<ulong, ColliderBase> _shapes = new(128);
    private readonly Stack<ContactPair> _freePairs = new(64);
    private readonly Dictionary<long, ContactPair> _pairs = new(128);
    private readonly List<ContactEvent> _events = new(64);
    private readonly List<IDynamicTreeProxy> _candidates = new(64);
    private readonly List<Collider> _overlapScratch = new(16);
    private readonly List<RaycastHit> _hitScratch = new(16);
    private readonly SphereShape _querySphere = new(1f);
    private int _step;
    private bool _dispatching;
    private bool _inStep;
    private Vector3 _gravity = new(0f, -9.81f, 0f);

    // Query filter state, read by cached delegates so queries allocate nothing.
    private int _qMask;
    private bool _qTriggers;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        _rayPre = AcceptProxy;
        _rayPost = AcceptRayHit;
        _sweepPre = AcceptProxy;
        _sweepPost = AcceptSweepHit;
        // The simulation holds unmanaged memory; it goes with the run.
        runtime.OnReset(Dispose);
    }

    private readonly LayerMatrix _matrix = new();
    private bool _matrixLoaded;

    /// <summary>Which layer pairs collide: content's layer table at first use, then whatever code sets.</summary>
    public LayerMatrix LayerCollisions
    {
        get
        {
            if (!_matrixLoaded)
            {
                _matrixLoaded = true;
                _matrix.CopyFrom(Layers.Table);
            }
            return _matrix;
        }
    }

    /// <summary>Whether queries report triggers when they are not told otherwise (default true).</summary>
    public bool queriesHitTriggers = true;

    /// <summary>Gravity of 3D bodies, (0, -9.81, 0) by default.</summary>
    public Vector3 gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_world is not null) _world.Gravity = value;
        }
    }

    /// <summary>Gravity of 2D bodies before their gravity scale.</summary>
    public Vector2 gravity2D = new(0f, -9.81f);

    /// <summary>Number of bodies in the simulation.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Number of colliders in the simulation.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Number of touching or overlapping collider pairs being tracked.</summary>
    public int PairCount => _pairs.Count;

    // Jitter numbers its bodies and shapes from one counter for the whole process, and the order in
    // which it finds new contact pairs follows those numbers; a simulation would then depend on how
    // many bodies earlier runs of the process made. Each world of ours starts the count afresh (a run
    // has one world; numbers only need to differ within a world).
    private static readonly System.Reflection.FieldInfo? s_jitterIds =
        typeof(World).GetField("_idCounter", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static);

    private World EnsureWorld()
    {
        if (_world is not null) return _world;
        _ = LayerCollisions; // filters read the matrix directly from here on
        if (s_jitterIds?.FieldType == typeof(ulong)) s_jitterIds.SetValue(null, 0UL);
        var w = new World
        {
            Gravity = _gravity,
            BroadPhaseFilter = this,
            NarrowPhaseFilter = new LockedAxisContactFilter(),
            AllowDeactivation = true,
            // Jitter's regular solver works through contacts in the order its broadphase found them:
            // the slot order of a pair table hashed with .NET's per-process random seed, shifted again
            // by whatever bodies the world held before. Solved in that order, a level played
            // differently from process to process. This mode sorts contacts by island and shape ids.
            SolveMode = SolveMode.Deterministic,
        };
        _world = w;
        // Shape ids start again from zero: no slot may still name a pair of the last world's shapes.
        Array.Clear(_activeSlots);
        Array.Clear(_inactiveSlots);
        return w;
    }

    /// <summary>2D shapes all live in the plane z = 0 of the simulation, whatever their nodes' depth.</summary>
    private static Vector3 Flat(Vector3 v, bool is2D) => is2D ? new Vector3(v.X, v.Y, 0f) : v;

    private void Dispose()
    {
        if (_world is null) return;
        _world.Dispose();
        _world = null;
    }
}
