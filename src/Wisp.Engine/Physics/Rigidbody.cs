using Jitter2.Dynamics;
using Wisp.Engine.Documents;

namespace Wisp.Engine.Physics;

/// <summary>
/// A 3D rigid body on a node: dynamic (moved by the simulation) or kinematic (moved by code and
/// pushing dynamic bodies). Colliders on the node and on its children belong to it.
/// </summary>
public sealed class Rigidbody : PhysicsBody
{
    private RigidbodyConstraints _constraints;
    private CollisionDetectionMode _detection;

    internal override bool Is2D => false;

    /// <summary>The spin limit of a new body.</summary>
    public const float DefaultMaxAngularVelocity = 7f;

    public Rigidbody() => MaxAngularSpeed = DefaultMaxAngularVelocity;

    /// <summary>World position; setting it teleports the body (contacts are rebuilt).</summary>
    public Vector3 position { get => GetPosition(); set => Teleport(value); }

    /// <summary>World rotation; setting it turns the body at once.</summary>
    public Quaternion rotation { get => GetRotation(); set => TeleportRotation(value); }

    /// <summary>Linear velocity in units per second (kinematic bodies keep none).</summary>
    public Vector3 velocity { get => GetVelocity(); set => SetVelocity(value); }

    /// <summary>Angular velocity in radians per second, world axes.</summary>
    public Vector3 angularVelocity { get => GetAngularVelocity(); set => SetAngularVelocity(value); }

    /// <summary>
    /// The fastest spin (radians per second, default 7) that forces, torques and explosions can give
    /// the body: a hard torque would otherwise spin a small body so fast that it turns through the floor.
    /// </summary>
    [Data]
    public float maxAngularVelocity { get => MaxAngularSpeed; set => MaxAngularSpeed = value >= 0f ? value : 0f; }

    /// <summary>Mass (positive; default 1).</summary>
    [Data]
    public float mass { get => MassValue; set => SetMass(value); }

    /// <summary>Linear damping per second (0: none).</summary>
    [Data]
    public float drag { get => LinearDrag; set => SetDrag(value, AngularDrag); }

    /// <summary>Angular damping per second (default 0.05).</summary>
    [Data]
    public float angularDrag { get => AngularDrag; set => SetDrag(LinearDrag, value); }

    [Data]
    public bool useGravity { get => GravityFlag; set => SetGravity(value); }

    /// <summary>A kinematic body ignores forces and moves only by code; it pushes dynamic bodies.</summary>
    [Data]
    public bool isKinematic { get => KinematicFlag; set => SetKinematic(value); }

    /// <summary>Per-axis freezes of position and rotation (world axes).</summary>
    [Data]
    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            SetAllowed(ToAxes(value));
        }
    }

    /// <summary>Shorthand for freezing all three rotation axes.</summary>
    public bool freezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    [Data]
    public CollisionDetectionMode collisionDetectionMode
    {
        get => _detection;
        set
        {
            _detection = value;
            SetCcd(value != CollisionDetectionMode.Discrete);
        }
    }

    /// <summary>Where forces act (the body's origin).</summary>
    public Vector3 worldCenterOfMass => GetPosition();

    /// <summary>Moves the body to a point during the next step, by velocity, so walls stop a dynamic body and a kinematic one pushes.</summary>
    public void MovePosition(Vector3 target)
    {
        if (!Finite(target, "move target")) return;
        MoveTarget = target;
        HasMovePosition = true;
    }

    /// <summary>Turns the body to a rotation during the next step.</summary>
    public void MoveRotation(Quaternion target)
    {
        var q = Quaternion.Normalize(target);
        if (!Finite(q, "move rotation")) return;
        MoveRotationTarget = q;
        HasMoveRotation = true;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddLinear(force, mode);

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddLinear(new Vector3(x, y, z), mode);

    /// <summary>A force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddLinear(Vector3.Transform(force, GetRotation()), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddAngular(torque, mode);

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddAngular(Vector3.Transform(torque, GetRotation()), mode);

    /// <summary>A force at a world point: the force plus the torque it makes about the body's origin.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 point, ForceMode mode = ForceMode.Force)
    {
        AddLinear(force, mode);
        AddAngular(Vector3.Cross(point - GetPosition(), force), mode);
    }

    /// <summary>
    /// Pushes the body away from an explosion. Strength falls off linearly from
    /// <paramref name="explosionForce"/> at the centre to zero at <paramref name="explosionRadius"/>
    /// (a radius of 0 means no fall-off), measured from the centre to the body's position. The push
    /// points from an apparent centre that lies <paramref name="upwardsModifier"/> below the real one,
    /// which lifts what it throws. Bodies beyond the radius get nothing.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var body = GetPosition();
        float distance = Vector3.Distance(body, explosionPosition);
        float scale = 1f;
        if (explosionRadius > 0f)
        {
            if (distance > explosionRadius) return;
            scale = 1f - distance / explosionRadius;
        }
        var centre = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var direction = body - centre;
        float len = direction.Length();
        // A body sitting exactly on the centre goes straight up.
        direction = len > 1e-6f ? direction / len : Vector3.UnitY;
        AddLinear(direction * (explosionForce * scale), mode);
    }

    internal static MotionAxes ToAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
