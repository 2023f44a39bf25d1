/*
 * Registers bodies and colliders with the physics world and carries node transforms into the
 * simulation. A collider is fastened to the body that FindOwnerBody returns, or gets a static body
 * of its own when there is none. Registration and attachment are separate states: a collider can
 * stay in _colliders with a null Shape, and SyncTransforms attaches it again once it is enabled.
 * RegIndex mirrors each entry's position in its list, and _shapes maps a simulation shape id back
 * to its collider, so both must change together with the lists and shapes. EnsureWorld has to run
 * before anything is attached.
 */
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Wisp.Engine.Physics;

// Bodies and colliders joining and leaving the world, and their transforms kept in step with their nodes.
public sealed partial class PhysicsWorld
{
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
        // JBody must be set before the colliders below are attached, because AttachCollider adds
        // their shapes to owner.JBody.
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
            // A collider under a nested body keeps that body, since FindOwnerBody then returns
            // something other than b. The ones taken over are detached first, which drops their
            // static body or former owner and ends their current pairs.
            if (c.World != this || c.Owner == b || c.FindOwnerBody() != b) continue;
            DetachCollider(c);
            AttachCollider(c);
        }
        // Needed even though AttachCollider applies the mass too: a body without colliders would
        // otherwise never receive MassValue here.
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
        // A kinematic body's simulated velocity was zeroed by SetKinematic, so saving it would
        // overwrite the stored velocity with zero.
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
        // Uses RegIndex to find the entry, so it has to run before RegIndex is reset to -1.
        RemoveAt(_bodies, b.RegIndex, static (x, i) => x.RegIndex = i);
        b.RegIndex = -1;
        b.MovedLinear = b.MovedAngular = false;
        Flush();
    }

    internal void AddCollider(ColliderBase c)
    {
        // A second call for a registered collider does nothing, which keeps it from appearing
        // twice in _colliders.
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
        // Entries after the gap move down by one and need new indices. Removing index 1 of four
        // moves the entries at 2 and 3 to 1 and 2, and setIndex is called with 1 and 2.
        for (int i = index; i < list.Count; i++) setIndex(list[i], i);
    }

    /// <summary>
    /// Builds the collider's shape at the node's present scale and fastens it. An owner, when
    /// found, must already have a JBody. The collider must not have a shape at this point, as the
    /// old one would stay in _shapes and on its body.
    /// </summary>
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
            // The shape's centre goes from node space to world space and then into the body's
            // space. With no rotations, a body at (5,0,0), a node at (5,1,0) and a scaled centre
            // of (0,0.5,0) give (0,1.5,0).
            var rel = Flat(Vector3.Transform(nodePos + Vector3.Transform(scaledCenter, nodeRot) - bodyNode.Position, inv), c.Is2D);
            // Applied right to left: the primitive's own turn, the node's rotation, then the
            // inverse of the body's. Normalizing removes rounding drift from the products.
            var relRot = Quaternion.Normalize(inv * nodeRot * turn);
            shape = Place(c, primitive, rel, relRot);
            owner.JBody!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            owner.Attached.Add(c);
            c.JBody = owner.JBody;
            c.Owner = owner;
            // Preserve leaves mass and inertia untouched when the shape is added, so they are set
            // here for the new set of shapes.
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
            // Holds the node's position before Flat, because SyncTransforms compares it with the
            // node and a flattened value could look like a move on every call.
            c.StaticPosition = nodePos;
            c.StaticRotation = nodeRot;
        }
        c.Shape = shape;
        c.BuiltScale = scale;
        c.ShapeDirty = false;
        c.MovedStep = _step;
        _shapes[shape.ShapeId] = c;
    }

    /// <summary>
    /// Undoes AttachCollider but leaves World and RegIndex alone, so the collider remains
    /// registered. Pairs end first, while the collider still has its shape and owner.
    /// </summary>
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
        // Shape and JBody must be set. The owner is kept rather than looked up again, and the new
        // shape has its own id, hence the swap of entries in _shapes.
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
        // The limits are an offset under 1e-6 units and a turn well under a tenth of a degree. W
        // is the cosine of half the angle, and its absolute value is used because q and -q are the
        // same rotation.
        bool centred = offset.LengthSquared() < 1e-12f && MathF.Abs(turn.W) > 1f - 1e-7f;
        return centred ? primitive : new ColliderShape(c, primitive, offset, JMatrix.CreateFromQuaternion(turn));
    }

    /// <summary>Ends every pair a collider is in: both sides are told the exit.</summary>
    private void EndPairsOf(ColliderBase c)
    {
        if (_pairs.Count == 0) return;
        // One Exit event is queued for each pair, not for each side. Entries are removed during
        // the enumeration, which a Dictionary allows for Remove but not for Add.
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
        // Compares exactly with the transform last exchanged with the node. Code that writes a
        // simulated pose to the node must update the Synced values too, or the result is taken for
        // a teleport.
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
        // Leaving here keeps an unmoved body asleep; going on would wake every body on each sync.
        if (!moved) return;
        b.SyncedPosition = p;
        b.SyncedRotation = q;
        // Setting the pose already moves the body's shapes in the broadphase, so queries before
        // the next step see the new place; updating them here as well would insert them twice.
        jb.SetActivationState(true);
    }

    /// <summary>Brings shapes, static colliders and bodies up to date with the scene graph.</summary>
    internal void SyncTransforms()
    {
        if (_world is null) return;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            // A null shape marks a collider whose body left the world. Attaching reads the current
            // transform and scale, so the checks below can be skipped.
            if (c.Shape is null)
            {
                if (c.IsActiveAndEnabled) AttachCollider(c);
                continue;
            }
            var node = c.Node;
            if (c.ShapeDirty || node.LossyScale != c.BuiltScale) RebuildShape(c);
            // Only ownerless colliders carry a pose of their own; the shapes of the others move
            // with their body, which the last loop updates.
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
}
