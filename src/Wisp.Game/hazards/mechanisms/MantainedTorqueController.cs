using Wisp.Engine.Core;
using Wisp.Engine.Input;
using Wisp.Engine.Physics;
using Wisp.Game.Player;

namespace Wisp.Game.Hazards.Mechanisms;

/// <summary>
/// An object the player spins by dragging while possessing it: each physics step of drag adds a
/// torque impulse across the drag. The joystick is not used.
/// </summary>
public class MantainedTorqueController : Component
{
    public Rigidbody? selfRigidBody;
    public float forceMultiplier = 1f;
    public bool isBeingControlled;
    public Vector3 lastDirection;
    public Node? unPossessExit;
    public Possessable? pos;

    private int _finger = -1;
    private readonly Action _onPossessed;

    public MantainedTorqueController() => _onPossessed = () => Control(true);

    public override void Awake()
    {
        if (!Alive(selfRigidBody)) selfRigidBody = GetComponent<Rigidbody>();
        if (!Alive(pos)) pos = GetComponent<Possessable>();
    }

    public override void Start()
    {
        if (Alive(pos)) pos.onGetPossesed.AddListener(_onPossessed);
    }

    /// <summary>Turns the spinning on or off; the body is left to physics either way.</summary>
    public void Control(bool on)
    {
        if (Alive(selfRigidBody)) selfRigidBody.isKinematic = false;
        isBeingControlled = on;
    }

    public override void FixedUpdate()
    {
        if (!isBeingControlled || !GameplayTouches.DragStep(ref _finger, ref lastDirection, out var drag)) return;
        if (drag == Vector3.Zero || !Alive(selfRigidBody)) return;
        var d = Vector3.Normalize(drag);
        // Across the drag: sideways spins about world z, up and down about world x.
        selfRigidBody.AddTorque(new Vector3(-d.Y, 0f, d.X) * forceMultiplier, ForceMode.Impulse);
    }

    /// <summary>Ends the spinning and lets the ghost out at <see cref="unPossessExit"/>; only while spinning.</summary>
    public void UnControl()
    {
        if (!isBeingControlled) return;
        isBeingControlled = false;
        if (Alive(pos)) pos.UnPossess(unPossessExit);
    }
}
