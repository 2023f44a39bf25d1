using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wisp.Engine.Core;

namespace Wisp.Engine.Physics;

// The fixed step: bodies prepared from their nodes, the world stepped, results written back (a body gone wrong is put back).
public sealed partial class PhysicsWorld
{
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
}
