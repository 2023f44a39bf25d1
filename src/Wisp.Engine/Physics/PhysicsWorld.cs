using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Wisp.Engine;

/// <summary>
/// The rigid-body world of a run, stepped by the frame loop at the fixed step: bodies and colliders,
/// the layer collision matrix, trigger and collision notifications, and the queries behind
/// <see cref="Physics"/>. Stepping is single-threaded and deterministic.
/// </summary>
public sealed class PhysicsWorld : IBroadPhaseFilter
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

    private World EnsureWorld()
    {
        if (_world is not null) return _world;
        _ = LayerCollisions; // filters read the matrix directly from here on
        var w = new World
        {
            Gravity = _gravity,
            BroadPhaseFilter = this,
            NarrowPhaseFilter = new LockedAxisContactFilter(),
            AllowDeactivation = true,
        };
        _world = w;
        return w;
    }

    /// <summary>2D shapes all live in the plane z = 0 of the simulation, whatever their nodes' depth.</summary>
    private static Vector3 Flat(Vector3 v, bool is2D) => is2D ? new Vector3(v.X, v.Y, 0f) : v;

    private void Dispose()
    {
        _world?.Dispose();
        _world = null;
    }

    // ---- Registration ----

    internal void AddBody(PhysicsBody b)
    {
        if (b.JBody is not null) return;
        var w = EnsureWorld();
        var node = b.Node;
        var jb = w.CreateRigidBody();
        jb.Tag = b;
        var p = node.Position;
        var q = node.Rotation;
        jb.Position = Flat(p, b.Is2D);
        jb.Orientation = q;
        b.SyncedPosition = p;
        b.SyncedRotation = q;
        jb.MotionType = b.KinematicFlag ? MotionType.Kinematic : MotionType.Dynamic;
        jb.AffectedByGravity = !b.Is2D && b.GravityFlag;
        jb.AllowedMotion = b.Allowed;
        jb.EnableCcd = b.Ccd;
        b.JBody = jb;
        b.World = this;
        b.RegIndex = _bodies.Count;
        _bodies.Add(b);
        b.ApplyDamping();

        // Colliders already in the world below this node now belong to it.
        var below = new List<ColliderBase>();
        node.CollectInChildren(below);
        foreach (var c in below)
        {
            if (c.World != this || c.Owner == b || c.FindOwnerBody() != b) continue;
            DetachCollider(c);
            AttachCollider(c);
        }
        b.ApplyMass();
        if (!b.KinematicFlag)
        {
            jb.Velocity = b.StoredVelocity;
            jb.AngularVelocity = b.StoredAngularVelocity;
        }
        Flush();
    }

    internal void RemoveBody(PhysicsBody b)
    {
        if (b.JBody is not { } jb || b.World != this) return;
        if (!b.KinematicFlag)
        {
            b.StoredVelocity = jb.Velocity;
            b.StoredAngularVelocity = jb.AngularVelocity;
        }
        // Its colliders stay registered without a shape; the next step fastens the ones still
        // enabled to whatever holds them now (a body above, or nothing: static).
        for (int i = b.Attached.Count - 1; i >= 0; i--) DetachCollider(b.Attached[i]);
        b.Attached.Clear();
        _world!.Remove(jb);
        b.JBody = null;
        b.World = null;
        RemoveAt(_bodies, b.RegIndex, static (x, i) => x.RegIndex = i);
        b.RegIndex = -1;
        b.MovedLinear = b.MovedAngular = false;
        Flush();
    }

    internal void AddCollider(ColliderBase c)
    {
        if (c.World == this) return;
        EnsureWorld();
        c.World = this;
        c.RegIndex = _colliders.Count;
        _colliders.Add(c);
        AttachCollider(c);
        Flush();
    }

    internal void RemoveCollider(ColliderBase c)
    {
        if (c.World != this) return;
        DetachCollider(c);
        RemoveAt(_colliders, c.RegIndex, static (x, i) => x.RegIndex = i);
        c.RegIndex = -1;
        c.World = null;
        Flush();
    }

    private static void RemoveAt<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        // Keeps order, so iteration (and what it feeds) stays the same from run to run.
        list.RemoveAt(index);
        for (int i = index; i < list.Count; i++) setIndex(list[i], i);
    }

    private void AttachCollider(ColliderBase c)
    {
        var w = _world!;
        var owner = c.FindOwnerBody();
        var node = c.Node;
        var scale = node.LossyScale;
        var primitive = c.BuildPrimitive(ColliderBase.Abs(scale), out var scaledCenter, out var turn);
        var nodePos = node.Position;
        var nodeRot = node.Rotation;
        RigidBodyShape shape;
        if (owner is not null)
        {
            var bodyNode = owner.Node;
            var inv = Quaternion.Inverse(bodyNode.Rotation);
            var rel = Flat(Vector3.Transform(nodePos + Vector3.Transform(scaledCenter, nodeRot) - bodyNode.Position, inv), c.Is2D);
            var relRot = Quaternion.Normalize(inv * nodeRot * turn);
            shape = Place(c, primitive, rel, relRot);
            owner.JBody!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            owner.Attached.Add(c);
            c.JBody = owner.JBody;
            c.Owner = owner;
            owner.ApplyMass();
        }
        else
        {
            var jb = w.CreateRigidBody();
            jb.MotionType = MotionType.Static;
            jb.Tag = c;
            jb.Position = Flat(nodePos, c.Is2D);
            jb.Orientation = nodeRot;
            shape = Place(c, primitive, scaledCenter, turn);
            jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.JBody = jb;
            c.Owner = null;
            c.StaticPosition = nodePos;
            c.StaticRotation = nodeRot;
        }
        c.Shape = shape;
        c.BuiltScale = scale;
        c.ShapeDirty = false;
        c.MovedStep = _step;
        _shapes[shape.ShapeId] = c;
    }

    private void DetachCollider(ColliderBase c)
    {
        EndPairsOf(c);
        if (c.Shape is { } shape)
        {
            _shapes.Remove(shape.ShapeId);
            if (c.Owner is { } owner)
            {
                if (owner.JBody is { } jb && shape.RigidBody == jb)
                {
                    jb.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                    owner.ApplyMass();
                }
                owner.Attached.Remove(c);
            }
            else if (c.JBody is { } staticBody)
            {
                _world!.Remove(staticBody);
            }
        }
        c.Shape = null;
        c.JBody = null;
        c.Owner = null;
    }

    /// <summary>Swaps a collider's shape for one of its current size, keeping its contacts' bookkeeping.</summary>
    private void RebuildShape(ColliderBase c)
    {
        var old = c.Shape!;
        var jb = c.JBody!;
        var owner = c.Owner;
        _shapes.Remove(old.ShapeId);
        jb.RemoveShape(old, MassInertiaUpdateMode.Preserve);
        var node = c.Node;
        var scale = node.LossyScale;
        var primitive = c.BuildPrimitive(ColliderBase.Abs(scale), out var scaledCenter, out var turn);
        RigidBodyShape shape;
        if (owner is not null)
        {
            var bodyNode = owner.Node;
            var inv = Quaternion.Inverse(bodyNode.Rotation);
            var rel = Flat(Vector3.Transform(node.Position + Vector3.Transform(scaledCenter, node.Rotation) - bodyNode.Position, inv), c.Is2D);
            var relRot = Quaternion.Normalize(inv * node.Rotation * turn);
            shape = Place(c, primitive, rel, relRot);
        }
        else
        {
            shape = Place(c, primitive, scaledCenter, turn);
        }
        jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
        owner?.ApplyMass();
        c.Shape = shape;
        c.BuiltScale = scale;
        c.ShapeDirty = false;
        c.MovedStep = _step;
        _shapes[shape.ShapeId] = c;
    }

    /// <summary>The primitive itself when it sits on the body's origin, else the primitive placed off it.</summary>
    private static RigidBodyShape Place(ColliderBase c, RigidBodyShape primitive, Vector3 offset, Quaternion turn)
    {
        bool centred = offset.LengthSquared() < 1e-12f && MathF.Abs(turn.W) > 1f - 1e-7f;
        return centred ? primitive : new ColliderShape(c, primitive, offset, JMatrix.CreateFromQuaternion(turn));
    }

    /// <summary>Ends every pair a collider is in: both sides are told the exit.</summary>
    private void EndPairsOf(ColliderBase c)
    {
        if (_pairs.Count == 0) return;
        foreach (var (key, pair) in _pairs)
        {
            if (pair.A != c && pair.B != c) continue;
            _pairs.Remove(key);
            pair.Ended = true;
            _events.Add(new ContactEvent(pair, ContactKind.Exit));
        }
    }

    // ---- Transforms ----

    /// <summary>Takes a body to its node's transform when code moved the node (a teleport).</summary>
    internal void SyncBodyFromNode(PhysicsBody b)
    {
        if (b.JBody is not { } jb) return;
        var node = b.Node;
        var p = node.Position;
        var q = node.Rotation;
        bool moved = false;
        if (p != b.SyncedPosition)
        {
            jb.Position = Flat(p, b.Is2D);
            moved = true;
        }
        if (q != b.SyncedRotation)
        {
            jb.Orientation = q;
            moved = true;
        }
        if (!moved) return;
        b.SyncedPosition = p;
        b.SyncedRotation = q;
        jb.SetActivationState(true);
        // Queries before the next step see the new place too.
        for (int i = 0; i < b.Attached.Count; i++)
            if (b.Attached[i].Shape is { } s) _world!.DynamicTree.Update(s);
    }

    /// <summary>Brings shapes, static colliders and bodies up to date with the scene graph.</summary>
    internal void SyncTransforms()
    {
        if (_world is null) return;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Shape is null)
            {
                if (c.IsActiveAndEnabled) AttachCollider(c);
                continue;
            }
            var node = c.Node;
            if (c.ShapeDirty || node.LossyScale != c.BuiltScale) RebuildShape(c);
            if (c.Owner is null)
            {
                var p = node.Position;
                var q = node.Rotation;
                if (p != c.StaticPosition || q != c.StaticRotation)
                {
                    var jb = c.JBody!;
                    jb.Position = Flat(p, c.Is2D);
                    jb.Orientation = q;
                    c.StaticPosition = p;
                    c.StaticRotation = q;
                    c.MovedStep = _step;
                    _world.DynamicTree.Update(c.Shape!);
                }
            }
        }
        for (int i = 0; i < _bodies.Count; i++) SyncBodyFromNode(_bodies[i]);
    }

    // ---- The step ----

    internal void Step(float dt)
    {
        if (_world is null) return;
        _inStep = true;
        try
        {
            _step++;
            SyncTransforms();
            for (int i = 0; i < _bodies.Count; i++) BeforeStep(_bodies[i], dt);
            try
            {
                _world.Step(dt, false);
            }
            finally
            {
                // Even a step that threw leaves no non-finite body behind for the next one.
                for (int i = 0; i < _bodies.Count; i++) AfterStep(_bodies[i]);
            }
            CollectContacts();
            CollectTriggers();
            CollectExits();
            if (_events.Count > 1) _events.Sort(ContactEventOrder.Comparison);
        }
        finally
        {
            _inStep = false;
        }
    }

    private static void BeforeStep(PhysicsBody b, float dt)
    {
        var jb = b.JBody!;
        if (b.HasForces)
        {
            if (!b.KinematicFlag)
            {
                float invMass = 1f / b.MassValue;
                var dv = (b.ForceSum * invMass + b.AccelerationSum) * dt + b.ImpulseSum * invMass + b.VelocityChangeSum;
                JVector angularMomentum = b.TorqueSum * dt + b.AngularImpulseSum;
                var q = jb.Orientation;
                // World inverse inertia: into body axes, through the body's tensor, and back.
                var local = JVector.ConjugatedTransform(angularMomentum, q);
                local = JVector.Transform(local, jb.InverseInertia);
                Vector3 dw = JVector.Transform(local, q);
                dw += b.AngularAccelerationSum * dt + b.AngularVelocityChangeSum;
                jb.Velocity = (Vector3)jb.Velocity + dv;
                var spin = (Vector3)jb.AngularVelocity + dw;
                float rate = spin.Length();
                if (rate > b.MaxAngularSpeed) spin *= b.MaxAngularSpeed / rate;
                jb.AngularVelocity = spin;
                jb.SetActivationState(true);
            }
            b.ClearForces();
        }
        b.BeforeStep(dt);
        b.PreStepVelocity = jb.Velocity;
        if (b.HasMovePosition)
        {
            b.HasMovePosition = false;
            var mv = (b.MoveTarget - (Vector3)jb.Position) / dt;
            b.MoveVelocity = mv;
            jb.Velocity = mv;
            b.MovedLinear = true;
            jb.SetActivationState(true);
        }
        if (b.HasMoveRotation)
        {
            b.HasMoveRotation = false;
            Quaternion current = jb.Orientation;
            var delta = b.MoveRotationTarget * Quaternion.Inverse(current);
            if (delta.W < 0f) delta = Quaternion.Negate(delta);
            float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
            var w = Vector3.Zero;
            if (sinHalf > 1e-7f)
            {
                float angle = 2f * MathF.Atan2(sinHalf, delta.W);
                w = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
            }
            b.SavedAngularVelocity = jb.AngularVelocity;
            jb.AngularVelocity = w;
            b.MovedAngular = true;
            jb.SetActivationState(true);
        }
    }

    private void AfterStep(PhysicsBody b)
    {
        var jb = b.JBody!;
        if (!IsFinite(jb))
        {
            PutBack(b);
            return;
        }
        if (!jb.IsActive && !b.MovedLinear && !b.MovedAngular) return;
        // A kinematic body moves only when told to; otherwise its node leads (it may ride on a
        // moving parent), and writing the old pose back would pin it where it was.
        if (b.KinematicFlag && !b.MovedLinear && !b.MovedAngular) return;
        var node = b.Node;
        Vector3 p = jb.Position;
        // 2D bodies simulate in the plane z = 0; their nodes keep their own depth.
        node.Position = b.Is2D ? new Vector3(p.X, p.Y, node.Position.Z) : p;
        node.Rotation = jb.Orientation;
        b.SyncedPosition = node.Position;
        b.SyncedRotation = node.Rotation;
        if (b.MovedLinear)
        {
            b.MovedLinear = false;
            if (b.KinematicFlag)
            {
                jb.Velocity = JVector.Zero;
            }
            else
            {
                // Take the move back out of the velocity, but never so far that the body heads
                // back against the move (a wall that stopped it must not bounce it).
                var v = (Vector3)jb.Velocity - b.MoveVelocity;
                float speed = b.MoveVelocity.Length();
                if (speed > 1e-6f)
                {
                    var d = b.MoveVelocity / speed;
                    float along = Vector3.Dot(v, d);
                    if (along < 0f) v -= along * d;
                }
                jb.Velocity = v;
            }
        }
        if (b.MovedAngular)
        {
            b.MovedAngular = false;
            jb.AngularVelocity = b.KinematicFlag ? JVector.Zero : (JVector)b.SavedAngularVelocity;
        }
    }

    private static bool IsFinite(RigidBody jb) =>
        MathUtil.IsFinite((Vector3)jb.Position) && MathUtil.IsFinite((Quaternion)jb.Orientation)
        && MathUtil.IsFinite((Vector3)jb.Velocity) && MathUtil.IsFinite((Vector3)jb.AngularVelocity);

    /// <summary>
    /// A body the solver left non-finite goes back to where its node is, at rest, and its contacts
    /// are dropped (their stored impulses are just as broken); the node never sees the NaN.
    /// </summary>
    private void PutBack(PhysicsBody b)
    {
        var jb = b.JBody!;
        b.ReportOnce($"the simulation left it at {(Vector3)jb.Position} (not finite); put back at {b.SyncedPosition}, at rest");
        jb.Position = Flat(b.SyncedPosition, b.Is2D);
        jb.Orientation = b.SyncedRotation;
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        b.MovedLinear = b.MovedAngular = false;
        _brokenContacts.AddRange(jb.Contacts);
        for (int i = 0; i < _brokenContacts.Count; i++) _world!.Remove(_brokenContacts[i]);
        _brokenContacts.Clear();
        for (int i = 0; i < b.Attached.Count; i++)
            if (b.Attached[i].Shape is { } s) _world!.DynamicTree.Update(s);
    }

    private readonly List<Arbiter> _brokenContacts = new();

    // ---- Contacts ----

    private void CollectContacts()
    {
        var raw = _world!.RawData;
        ScanContacts(raw.ActiveContacts, active: true);
        ScanContacts(raw.InactiveContacts, active: false);
    }

    private void ScanContacts(Span<ContactData> contacts, bool active)
    {
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!_shapes.TryGetValue(cd.Key.Key1, out var c1) || !_shapes.TryGetValue(cd.Key.Key2, out var c2)) continue;
            long key = ContactPair.Key(c1, c2);
            ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out bool existed);
            if (!existed || pair is null)
            {
                pair = NewPair(c1, c2, trigger: false);
                var va = pair.A.Owner?.PreStepVelocity ?? Vector3.Zero;
                var vb = pair.B.Owner?.PreStepVelocity ?? Vector3.Zero;
                pair.RelativeVelocity = vb - va;
                FillPoints(pair, ref cd, c1);
                _events.Add(new ContactEvent(pair, ContactKind.Enter));
            }
            else if (pair.SeenStep == _step)
            {
                continue;
            }
            else if (active && WantsStay(pair))
            {
                FillPoints(pair, ref cd, c1);
                _events.Add(new ContactEvent(pair, ContactKind.Stay));
            }
            pair.SeenStep = _step;
        }
    }

    private static void FillPoints(ContactPair pair, ref ContactData cd, ColliderBase first)
    {
        pair.Points.Clear();
        var body1 = first.JBody!;
        var other = first == pair.A ? pair.B : pair.A;
        var body2 = other.JBody ?? body1;
        // The solver's normal pushes body 2 along it; A is told a normal that points at A.
        float sign = first == pair.A ? -1f : 1f;
        uint mask = cd.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0) AddPoint(pair, ref cd.Contact0, body1, body2, sign);
        if ((mask & ContactData.MaskContact1) != 0) AddPoint(pair, ref cd.Contact1, body1, body2, sign);
        if ((mask & ContactData.MaskContact2) != 0) AddPoint(pair, ref cd.Contact2, body1, body2, sign);
        if ((mask & ContactData.MaskContact3) != 0) AddPoint(pair, ref cd.Contact3, body1, body2, sign);
    }

    private static void AddPoint(ContactPair pair, ref ContactData.Contact contact, RigidBody body1, RigidBody body2, float sign)
    {
        Vector3 p1 = body1.Position + contact.RelativePosition1;
        Vector3 p2 = body2.Position + contact.RelativePosition2;
        Vector3 n = contact.Normal;
        pair.Points.Add(new ContactPoint((p1 + p2) * 0.5f, n * sign, -Vector3.Distance(p1, p2)));
    }

    private static bool WantsStay(ContactPair pair)
    {
        var hook = pair.Trigger ? Hooks.TriggerStay : Hooks.CollisionStay;
        return NodeWants(pair.A.Node, hook) || NodeWants(pair.BodyNodeA, hook) || NodeWants(pair.B.Node, hook) || NodeWants(pair.BodyNodeB, hook);
    }

    private static bool NodeWants(Node? node, Hooks hook)
    {
        if (node is null) return false;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if ((comps[i].HookMask & hook) != 0) return true;
        return false;
    }

    private ContactPair NewPair(ColliderBase x, ColliderBase y, bool trigger)
    {
        var (a, b) = x.Id < y.Id ? (x, y) : (y, x);
        // Pairs come and go as bodies bounce; reusing them keeps the step free of garbage.
        var pair = _freePairs.Count > 0 ? _freePairs.Pop() : new ContactPair();
        pair.A = a;
        pair.B = b;
        pair.BodyNodeA = a.Owner?.Node;
        pair.BodyNodeB = b.Owner?.Node;
        pair.Trigger = trigger;
        pair.SeenStep = _step;
        pair.Ended = false;
        pair.RelativeVelocity = Vector3.Zero;
        pair.Points.Clear();
        // Notification objects may be kept by game code, so a reused pair makes new ones.
        pair.ForA = pair.ForB = null;
        pair.ForA2D = pair.ForB2D = null;
        return pair;
    }

    private void CollectTriggers()
    {
        var tree = _world!.DynamicTree;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var t = _colliders[i];
            if (!t.isTrigger || t.Shape is not { } ts) continue;
            bool tMoving = IsMoving(t);
            var box = ts.WorldBoundingBox;
            _candidates.Clear();
            var sink = new ProxySink(_candidates);
            tree.Query(ref sink, box);
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not IColliderShape ocs) continue;
                var o = ocs.Collider;
                var os = (RigidBodyShape)ocs;
                if (o == t || (o.isTrigger && o.Id < t.Id)) continue; // trigger pairs are handled once, from the lower id
                if (o.Owner is null && t.Owner is null) continue;
                if (o.Owner is not null && o.Owner == t.Owner) continue;
                if (o.Is2D != t.Is2D) continue;
                if (!_matrix.Collides(t.Node.Layer, o.Node.Layer)) continue;
                long key = ContactPair.Key(t, o);
                _pairs.TryGetValue(key, out var pair);
                if (pair is not null)
                {
                    if (pair.SeenStep == _step) continue;
                    // Nothing moved (asleep or static): the overlap holds; never read it as an exit.
                    if (!tMoving && !IsMoving(o) || Overlaps(ts, os))
                    {
                        pair.SeenStep = _step;
                        if (WantsStay(pair)) _events.Add(new ContactEvent(pair, ContactKind.Stay));
                    }
                    continue;
                }
                if (!Overlaps(ts, os)) continue;
                pair = NewPair(t, o, trigger: true);
                _pairs[key] = pair;
                _events.Add(new ContactEvent(pair, ContactKind.Enter));
            }
        }
    }

    private bool IsMoving(ColliderBase c) => c.MovedStep == _step || (c.Owner?.JBody?.IsActive ?? false);

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody!;
        var bb = b.RigidBody!;
        return NarrowPhase.Overlap(a, b, ba.Orientation, bb.Orientation, ba.Position, bb.Position);
    }

    private void CollectExits()
    {
        foreach (var (key, pair) in _pairs)
        {
            if (pair.SeenStep == _step) continue;
            _pairs.Remove(key);
            pair.Ended = true;
            _events.Add(new ContactEvent(pair, ContactKind.Exit));
        }
    }

    /// <summary>Keeps solver contacts away from triggers, across 2D/3D, and between layers that do not collide.</summary>
    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
        var ca = a.Collider;
        var cb = b.Collider;
        if (ca.isTrigger || cb.isTrigger || ca.Is2D != cb.Is2D) return false;
        return _matrix.Collides(ca.Node.Layer, cb.Node.Layer);
    }

    // ---- Telling ----

    internal void DispatchContacts() => Flush();

    /// <summary>Tells the waiting notifications, unless a step or another telling is under way (it will pick them up).</summary>
    private void Flush()
    {
        if (_dispatching || _inStep || _events.Count == 0) return;
        _dispatching = true;
        try
        {
            // Notifications added while telling (a side disabled in a handler) are told in this pass.
            for (int i = 0; i < _events.Count; i++) Dispatch(_events[i]);
        }
        finally
        {
            for (int i = 0; i < _events.Count; i++)
                if (_events[i].Kind == ContactKind.Exit) Release(_events[i].Pair);
            _events.Clear();
            _dispatching = false;
        }
    }

    private void Release(ContactPair pair)
    {
        pair.A = pair.B = null!;
        pair.BodyNodeA = pair.BodyNodeB = null;
        pair.ForA = pair.ForB = null;
        pair.ForA2D = pair.ForB2D = null;
        _freePairs.Push(pair);
    }

    private void Dispatch(ContactEvent e)
    {
        var p = e.Pair;
        if (e.Kind != ContactKind.Exit && p.Ended) return;
        if (p.Trigger)
        {
            var hook = TriggerHook(e.Kind, p.A.Is2D);
            if (hook == Hooks.None) return;
            TellSide(p.A.Node, p.BodyNodeA, hook, p.B, null, null);
            TellSide(p.B.Node, p.BodyNodeB, hook, p.A, null, null);
            return;
        }
        var chook = CollisionHook(e.Kind, p.A.Is2D);
        if (chook == Hooks.None) return;
        bool update = e.Kind != ContactKind.Exit;
        // Notification objects are made only for sides that listen.
        bool wantsA = NodeWants(p.A.Node, chook) || NodeWants(p.BodyNodeA, chook);
        bool wantsB = NodeWants(p.B.Node, chook) || NodeWants(p.BodyNodeB, chook);
        if (p.A.Is2D)
        {
            if (wantsA)
            {
                var forA = p.ForA2D ??= new Collision2D();
                if (update || forA.collider is null) Fill2D(forA, p.B, p.RelativeVelocity, p.Points, 1f);
                TellSide(p.A.Node, p.BodyNodeA, chook, p.B, null, forA);
            }
            if (wantsB)
            {
                var forB = p.ForB2D ??= new Collision2D();
                if (update || forB.collider is null) Fill2D(forB, p.A, -p.RelativeVelocity, p.Points, -1f);
                TellSide(p.B.Node, p.BodyNodeB, chook, p.A, null, forB);
            }
        }
        else
        {
            if (wantsA)
            {
                var forA = p.ForA ??= new Collision();
                if (update || forA.collider is null) Fill3D(forA, p.B, p.RelativeVelocity, p.Points, 1f);
                TellSide(p.A.Node, p.BodyNodeA, chook, p.B, forA, null);
            }
            if (wantsB)
            {
                var forB = p.ForB ??= new Collision();
                if (update || forB.collider is null) Fill3D(forB, p.A, -p.RelativeVelocity, p.Points, -1f);
                TellSide(p.B.Node, p.BodyNodeB, chook, p.A, forB, null);
            }
        }
    }

    private static void Fill3D(Collision c, ColliderBase other, Vector3 rel, List<ContactPoint> points, float sign)
    {
        c.collider = (Collider)other;
        c.relativeVelocity = rel;
        c.Points.Clear();
        for (int i = 0; i < points.Count; i++)
            c.Points.Add(new ContactPoint(points[i].point, points[i].normal * sign, points[i].separation));
    }

    private static void Fill2D(Collision2D c, ColliderBase other, Vector3 rel, List<ContactPoint> points, float sign)
    {
        c.collider = (Collider2D)other;
        c.relativeVelocity = new Vector2(rel.X, rel.Y);
        c.Points.Clear();
        for (int i = 0; i < points.Count; i++)
            c.Points.Add(new ContactPoint(points[i].point, points[i].normal * sign, points[i].separation));
    }

    private static Hooks TriggerHook(ContactKind kind, bool is2D) => kind switch
    {
        ContactKind.Enter => is2D ? Hooks.TriggerEnter2D : Hooks.TriggerEnter,
        ContactKind.Stay => is2D ? Hooks.None : Hooks.TriggerStay,
        _ => is2D ? Hooks.TriggerExit2D : Hooks.TriggerExit,
    };

    private static Hooks CollisionHook(ContactKind kind, bool is2D) => kind switch
    {
        ContactKind.Enter => is2D ? Hooks.CollisionEnter2D : Hooks.CollisionEnter,
        ContactKind.Stay => is2D ? Hooks.None : Hooks.CollisionStay,
        _ => is2D ? Hooks.CollisionExit2D : Hooks.CollisionExit,
    };

    private void TellSide(Node node, Node? bodyNode, Hooks hook, ColliderBase other, Collision? collision, Collision2D? collision2D)
    {
        TellNode(node, hook, other, collision, collision2D);
        if (bodyNode is not null && bodyNode != node) TellNode(bodyNode, hook, other, collision, collision2D);
    }

    private void TellNode(Node node, Hooks hook, ColliderBase other, Collision? collision, Collision2D? collision2D)
    {
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.HookMask & hook) == 0 || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (hook)
                {
                    case Hooks.TriggerEnter: c.OnTriggerEnter((Collider)other); break;
                    case Hooks.TriggerStay: c.OnTriggerStay((Collider)other); break;
                    case Hooks.TriggerExit: c.OnTriggerExit((Collider)other); break;
                    case Hooks.TriggerEnter2D: c.OnTriggerEnter2D((Collider2D)other); break;
                    case Hooks.TriggerExit2D: c.OnTriggerExit2D((Collider2D)other); break;
                    case Hooks.CollisionEnter: c.OnCollisionEnter(collision!); break;
                    case Hooks.CollisionStay: c.OnCollisionStay(collision!); break;
                    case Hooks.CollisionExit: c.OnCollisionExit(collision!); break;
                    case Hooks.CollisionEnter2D: c.OnCollisionEnter2D(collision2D!); break;
                    case Hooks.CollisionExit2D: c.OnCollisionExit2D(collision2D!); break;
                }
            }
            catch (Exception ex)
            {
                _runtime.Log.Exception(ex, $"{c.GetType().Name}.{hook} on '{c.Name}'");
            }
        }
    }

    // ---- Queries ----

    private void SetQuery(int mask, TriggerHits triggers)
    {
        _qMask = mask;
        _qTriggers = triggers == TriggerHits.Include || (triggers == TriggerHits.Default && queriesHitTriggers);
    }

    private bool AcceptProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        var c = s.Collider;
        if (c.Is2D) return false;
        if ((_qMask & (1 << c.Node.Layer)) == 0) return false;
        return _qTriggers || !c.isTrigger;
    }

    // A ray that starts inside a collider does not report it.
    private static bool AcceptRayHit(DynamicTree.RayCastResult r) => r.Lambda > 0f || r.Normal != JVector.Zero;

    // A sphere that starts overlapping a collider does not report it.
    private static bool AcceptSweepHit(DynamicTree.SweepCastResult r) => r.Lambda > 0f;

    /// <summary>The nearest hit along a ray (the direction need not be unit length).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, TriggerHits triggers = TriggerHits.Default)
    {
        hit = default;
        if (_world is null || !(maxDistance > 0f)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f)) return false;
        var d = direction / len;
        SetQuery(layerMask, triggers);
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(origin, d, _rayPre, _rayPost, out proxy, out normal, out lambda)
            : _world.DynamicTree.RayCast(origin, d, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape s) return false;
        hit = new RaycastHit { point = origin + d * lambda, normal = normal, distance = lambda, collider = (Collider)s.Collider };
        return true;
    }

    /// <summary>Every hit along a ray into a caller's list, nearest first (ties by collider creation id).</summary>
    public void RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, TriggerHits triggers = TriggerHits.Default)
    {
        results.Clear();
        if (_world is null || !(maxDistance > 0f)) return;
        float len = direction.Length();
        if (!(len > 1e-12f)) return;
        JVector o = origin;
        JVector d = direction / len;
        SetQuery(layerMask, triggers);
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        _world.DynamicTree.Query(ref sink, o, d);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (!AcceptProxy(_candidates[i])) continue;
            var s = (RigidBodyShape)_candidates[i];
            if (!s.RayCast(o, d, out var normal, out float lambda)) continue;
            if (lambda > maxDistance || (lambda <= 0f && normal == JVector.Zero)) continue;
            results.Add(new RaycastHit { point = origin + (Vector3)d * lambda, normal = normal, distance = lambda, collider = (Collider)((IColliderShape)s).Collider });
        }
        if (results.Count > 1) results.Sort(RaycastHitOrder.Comparison);
    }

    /// <summary>The first collider a sphere meets when swept along a direction.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, TriggerHits triggers = TriggerHits.Default)
    {
        hit = default;
        if (_world is null || !(maxDistance > 0f)) return false;
        if (!(radius > 0f)) return Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);
        float len = direction.Length();
        if (!(len > 1e-12f)) return false;
        JVector o = origin;
        JVector d = direction / len;
        SetQuery(layerMask, triggers);
        IDynamicTreeProxy? proxy;
        JVector pointA, pointB, normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.SweepCastSphere(radius, o, d, _sweepPre, _sweepPost, out proxy, out pointA, out pointB, out normal, out lambda)
            : _world.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, _sweepPre, _sweepPost, out proxy, out pointA, out pointB, out normal, out lambda);
        if (!found || proxy is not IColliderShape s) return false;
        hit = new RaycastHit { point = pointB, normal = -(Vector3)normal, distance = lambda, collider = (Collider)s.Collider };
        return true;
    }

    /// <summary>The colliders touching a sphere into a caller's list, in collider creation order.</summary>
    public void OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Physics.AllLayers, TriggerHits triggers = TriggerHits.Default)
    {
        results.Clear();
        if (_world is null || !(radius >= 0f) || !float.IsFinite(radius)) return;
        SetQuery(layerMask, triggers);
        float r = MathF.Max(radius, 1e-4f);
        _querySphere.Radius = r;
        var box = new JBoundingBox(center - new Vector3(r), center + new Vector3(r));
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        _world.DynamicTree.Query(ref sink, box);
        JVector c = center;
        var identity = JQuaternion.Identity;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (!AcceptProxy(_candidates[i])) continue;
            var s = (RigidBodyShape)_candidates[i];
            var body = s.RigidBody!;
            if (NarrowPhase.Overlap(_querySphere, s, identity, body.Orientation, c, body.Position))
                results.Add((Collider)((IColliderShape)s).Collider);
        }
        if (results.Count > 1) results.Sort(ColliderIdOrder.Comparison);
    }

    /// <summary>Fills a caller's array with the colliders touching a sphere (creation order); returns how many.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = Physics.AllLayers, TriggerHits triggers = TriggerHits.Default)
    {
        OverlapSphere(center, radius, _overlapScratch, layerMask, triggers);
        int n = Math.Min(results.Length, _overlapScratch.Count);
        for (int i = 0; i < n; i++) results[i] = _overlapScratch[i];
        _overlapScratch.Clear();
        return n;
    }

    /// <summary>Whether any collider touches a sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = Physics.AllLayers, TriggerHits triggers = TriggerHits.Default)
    {
        OverlapSphere(center, radius, _overlapScratch, layerMask, triggers);
        bool any = _overlapScratch.Count > 0;
        _overlapScratch.Clear();
        return any;
    }

    /// <summary>Fills a caller's array with the hits along a ray, nearest first; returns how many.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, TriggerHits triggers = TriggerHits.Default)
    {
        RaycastAll(origin, direction, _hitScratch, maxDistance, layerMask, triggers);
        int n = Math.Min(results.Length, _hitScratch.Count);
        for (int i = 0; i < n; i++) results[i] = _hitScratch[i];
        _hitScratch.Clear();
        return n;
    }
}
