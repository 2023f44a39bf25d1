using Jitter2.Dynamics;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;

namespace Wisp.Engine.Physics;

/// <summary>
/// A 2D rigid body for the screen minigame: moves in x and y and turns about z; the node's depth
/// plays no part (2D shapes meet whatever their z). 2D and 3D colliders ignore each other.
/// </summary>
public sealed class Rigidbody2D : PhysicsBody
{
    private RigidbodyType2D _bodyType;
    private bool _freezeRotation;

    internal override bool Is2D => true;

    /// <summary>Multiplies the 2D gravity for this body (0: floats).</summary>
    public float gravityScale = 1f;

    [Data]
    public RigidbodyType2D bodyType
    {
        get => _bodyType;
        set
        {
            _bodyType = value;
            SetKinematic(value != RigidbodyType2D.Dynamic);
        }
    }

    /// <summary>Kinematic (moved by code only) or dynamic.</summary>
    public bool isKinematic
    {
        get => _bodyType != RigidbodyType2D.Dynamic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    public Vector2 position
    {
        get { var p = GetPosition(); return new Vector2(p.X, p.Y); }
        set => Teleport(new Vector3(value.X, value.Y, Node.Position.Z));
    }

    public Vector2 velocity
    {
        get { var v = GetVelocity(); return new Vector2(v.X, v.Y); }
        set => SetVelocity(new Vector3(value.X, value.Y, 0f));
    }

    /// <summary>Turning speed about z in degrees per second.</summary>
    public float angularVelocity
    {
        get => GetAngularVelocity().Z * MathUtil.Rad2Deg;
        set => SetAngularVelocity(new Vector3(0f, 0f, value * MathUtil.Deg2Rad));
    }

    [Data]
    public float mass { get => MassValue; set => SetMass(value); }

    [Data]
    public float drag { get => LinearDrag; set => SetDrag(value, AngularDrag); }

    [Data]
    public bool freezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            SetAllowed(value ? MotionAxes.LinearX | MotionAxes.LinearY : MotionAxes.PlaneXY);
        }
    }

    public Rigidbody2D()
    {
        Allowed = MotionAxes.PlaneXY;
        GravityFlag = false;
    }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force) =>
        AddLinear(new Vector3(force.X, force.Y, 0f), mode == ForceMode2D.Force ? ForceMode.Force : ForceMode.Impulse);

    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force) =>
        AddAngular(new Vector3(0f, 0f, torque), mode == ForceMode2D.Force ? ForceMode.Force : ForceMode.Impulse);

    public void MovePosition(Vector2 target)
    {
        var to = new Vector3(target.X, target.Y, 0f);
        if (!Finite(to, "move target")) return;
        MoveTarget = to;
        HasMovePosition = true;
    }

    internal override void BeforeStep(float dt)
    {
        // The 3D world's gravity is switched off for 2D bodies so each can scale its own.
        if (KinematicFlag || gravityScale == 0f || JBody is not { } b || !b.IsActive) return;
        var g = Runtime.Current.Physics.gravity2D * (gravityScale * dt);
        b.Velocity = b.Velocity + new Jitter2.LinearMath.JVector(g.X, g.Y, 0f);
    }
}
