using Jitter2.Dynamics;
using Wisp.Engine.Core;

namespace Wisp.Engine.Physics;

/// <summary>
/// What 3D and 2D rigid bodies share: the simulated body, the colliders fastened to it, and the
/// requests (forces, moves) that wait for the next physics step.
/// </summary>
public abstract class PhysicsBody : Component
{
    internal RigidBody? JBody;
    internal PhysicsWorld? World;
    internal int RegIndex = -1;
    internal readonly List<ColliderBase> Attached = new(2);

    // Transform last written to (or read from) the node; a difference means code moved the node.
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation = Quaternion.Identity;

    // Settings kept here so they survive while the body is out of the world.
    internal bool KinematicFlag;
    internal bool GravityFlag = true;
    internal float MassValue = 1f;

    /// <summary>The fastest spin, in radians per second, that forces and torques may give the body.</summary>
    internal float MaxAngularSpeed = float.PositiveInfinity;
    internal float LinearDrag;
    internal float AngularDrag = 0.05f;
    internal MotionAxes Allowed = MotionAxes.All;
    internal bool Ccd;
    internal Vector3 StoredVelocity;
    internal Vector3 StoredAngularVelocity;

    // Requests applied at the start of the next step.
    internal Vector3 ForceSum, AccelerationSum, ImpulseSum, VelocityChangeSum;
    internal Vector3 TorqueSum, AngularAccelerationSum, AngularImpulseSum, AngularVelocityChangeSum;
    internal bool HasForces;
    internal bool HasMovePosition, HasMoveRotation;
    internal Vector3 MoveTarget;
    internal Quaternion MoveRotationTarget = Quaternion.Identity;

    // Bookkeeping of the step in progress.
    internal bool MovedLinear, MovedAngular;
    internal Vector3 MoveVelocity, SavedAngularVelocity;
    internal Vector3 PreStepVelocity;

    /// <summary>True while the body takes part in the simulation.</summary>
    internal bool IsLive => JBody is not null;

    internal abstract bool Is2D { get; }

    public override void OnEnable() => Runtime.Current.Physics.AddBody(this);

    public override void OnDisable() => World?.RemoveBody(this);

    /// <summary>Extra per-step work before the solver runs (2D gravity scale).</summary>
    internal virtual void BeforeStep(float dt) { }

    internal void ClearForces()
    {
        ForceSum = AccelerationSum = ImpulseSum = VelocityChangeSum = Vector3.Zero;
        TorqueSum = AngularAccelerationSum = AngularImpulseSum = AngularVelocityChangeSum = Vector3.Zero;
        HasForces = false;
    }

    private bool _nonFiniteLogged;

    /// <summary>
    /// Whether a value handed to the body is finite. A NaN or infinity would leave the simulation
    /// unable to place the body again, so it is refused; the first refusal is logged with the path.
    /// </summary>
    internal bool Finite(Vector3 v, string what)
    {
        if (MathUtil.IsFinite(v)) return true;
        Refused(what, v.ToString());
        return false;
    }

    internal bool Finite(Quaternion q, string what)
    {
        if (MathUtil.IsFinite(q)) return true;
        Refused(what, q.ToString());
        return false;
    }

    private void Refused(string what, string value) => ReportOnce($"refused a {what} that is not finite ({value})");

    /// <summary>Logs a non-finite value met by this body, the first time only, with the node's path.</summary>
    internal void ReportOnce(string what)
    {
        if (_nonFiniteLogged || !Runtime.HasCurrent) return;
        _nonFiniteLogged = true;
        Runtime.Current.Log.Error($"{GetType().Name} on '{Node.Path}': {what}");
    }

    internal void AddLinear(Vector3 v, ForceMode mode)
    {
        if (!Finite(v, "force")) return;
        switch (mode)
        {
            case ForceMode.Force: ForceSum += v; break;
            case ForceMode.Acceleration: AccelerationSum += v; break;
            case ForceMode.Impulse: ImpulseSum += v; break;
            default: VelocityChangeSum += v; break;
        }
        HasForces = true;
    }

    internal void AddAngular(Vector3 v, ForceMode mode)
    {
        if (!Finite(v, "torque")) return;
        switch (mode)
        {
            case ForceMode.Force: TorqueSum += v; break;
            case ForceMode.Acceleration: AngularAccelerationSum += v; break;
            case ForceMode.Impulse: AngularImpulseSum += v; break;
            default: AngularVelocityChangeSum += v; break;
        }
        HasForces = true;
    }

    internal Vector3 GetVelocity() => JBody is { } b ? (Vector3)b.Velocity : StoredVelocity;

    internal void SetVelocity(Vector3 v)
    {
        if (!Finite(v, "velocity")) return;
        StoredVelocity = v;
        // A kinematic body moves only by position moves; a velocity on it would make it drift.
        if (JBody is { } b && !KinematicFlag)
        {
            b.Velocity = v;
            if (v != Vector3.Zero) b.SetActivationState(true);
        }
    }

    internal Vector3 GetAngularVelocity() => JBody is { } b ? (Vector3)b.AngularVelocity : StoredAngularVelocity;

    internal void SetAngularVelocity(Vector3 w)
    {
        if (!Finite(w, "angular velocity")) return;
        StoredAngularVelocity = w;
        if (JBody is { } b && !KinematicFlag)
        {
            b.AngularVelocity = w;
            if (w != Vector3.Zero) b.SetActivationState(true);
        }
    }

    internal Vector3 GetPosition() => JBody is { } b ? (Vector3)b.Position : Node.Position;

    /// <summary>Moves body and node at once; contacts are rebuilt at the next step.</summary>
    internal void Teleport(Vector3 p)
    {
        Node.Position = p;
        World?.SyncBodyFromNode(this);
    }

    internal Quaternion GetRotation() => JBody is { } b ? (Quaternion)b.Orientation : Node.Rotation;

    internal void TeleportRotation(Quaternion q)
    {
        Node.Rotation = q;
        World?.SyncBodyFromNode(this);
    }

    internal void SetKinematic(bool value)
    {
        if (KinematicFlag == value) return;
        KinematicFlag = value;
        if (JBody is not { } b) return;
        if (value)
        {
            StoredVelocity = b.Velocity;
            b.MotionType = MotionType.Kinematic;
            b.Velocity = default;
            b.AngularVelocity = default;
        }
        else
        {
            b.MotionType = MotionType.Dynamic;
            ApplyMass();
            b.SetActivationState(true);
        }
    }

    internal void SetMass(float mass)
    {
        if (!(mass > 0f) || !float.IsFinite(mass))
        {
            Runtime.Current.Log.Warning($"{GetType().Name} on '{Name}': mass must be a positive number, got {mass}; kept {MassValue}");
            return;
        }
        MassValue = mass;
        ApplyMass();
    }

    internal void ApplyMass() => JBody?.SetMassInertia(MassValue);

    internal void SetDrag(float linear, float angular)
    {
        LinearDrag = MathF.Max(0f, linear);
        AngularDrag = MathF.Max(0f, angular);
        ApplyDamping();
    }

    internal void ApplyDamping()
    {
        if (JBody is not { } b) return;
        float dt = Runtime.HasCurrent ? Runtime.Current.Time.FixedDeltaTime : 0.02f;
        b.Damping = (Math.Clamp(LinearDrag * dt, 0f, 1f), Math.Clamp(AngularDrag * dt, 0f, 1f));
    }

    internal void SetAllowed(MotionAxes axes)
    {
        Allowed = axes;
        if (JBody is { } b) b.AllowedMotion = axes;
    }

    internal void SetCcd(bool on)
    {
        Ccd = on;
        if (JBody is { } b) b.EnableCcd = on;
    }

    internal void SetGravity(bool on)
    {
        GravityFlag = on;
        if (JBody is { } b && !Is2D)
        {
            b.AffectedByGravity = on;
            if (on) b.SetActivationState(true);
        }
    }

    /// <summary>Whether the simulation has put the body to sleep.</summary>
    public bool IsSleeping() => JBody is { } b && !b.IsActive;

    /// <summary>Puts the body to sleep from the next step.</summary>
    public void Sleep() => JBody?.SetActivationState(false);

    /// <summary>Wakes the body for the next step.</summary>
    public void WakeUp() => JBody?.SetActivationState(true);
}
