using Wisp.Engine.Animation;
using Wisp.Engine.Core;
using Wisp.Engine.Input;
using Wisp.Engine.Physics;

namespace Wisp.Game.Player;

/// <summary>
/// Base of the objects the joystick drives while the ghost possesses them: it listens to the joystick
/// from its first frame on, and while controlled turns toward the stick and moves along its facing;
/// lifting the finger can trigger its release action.
/// </summary>
public class ControllableEntity : Component
{
    public Vector3 desiredMove;
    public float moveSpeed = 10f;
    public float rotationSpeed = 5f;
    public Animator? selfAnimator;
    public bool isBeingControlled;
    public Rigidbody? selfBody;
    public bool hasActionOnRelease;

    /// <summary>Below this deflection the object neither turns nor moves.</summary>
    public const float MoveThreshold = 0.1f;

    /// <summary>Above this deflection the walking animation plays.</summary>
    public const float AnimationThreshold = 0.2f;

    // One delegate instance, so subscribing allocates once and the listener can be removed again.
    private readonly Action<Vector2> _inputListener;

    public ControllableEntity() => _inputListener = GetInput;

    // ---- Set-up ----

    /// <summary>Finds the animator and body, and listens to the joystick for the rest of its life.</summary>
    public override void Start()
    {
        FindAnimatorAndBody();
        TouchJoystick.onJoystickMove?.AddListener(_inputListener);
    }

    /// <summary>The node's own animator (or, failing that, one on its model below) and the node's body.</summary>
    protected void FindAnimatorAndBody()
    {
        selfAnimator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        selfBody = GetComponent<Rigidbody>();
    }

    public override void OnDestroy() => TouchJoystick.onJoystickMove?.RemoveListener(_inputListener);

    // ---- Control ----

    /// <summary>Level-wired to the possession events: the object obeys the joystick while on.</summary>
    public void ControlEntity(bool controlON) => isBeingControlled = controlON;

    /// <summary>The joystick listener: keeps the last vector as (x, 0, y), controlled or not.</summary>
    public virtual void GetInput(Vector2 input) => desiredMove = new Vector3(input.X, 0f, input.Y);

    public override void FixedUpdate()
    {
        if (!isBeingControlled) return;
        float deflection = desiredMove.Length();
        if (Alive(selfAnimator)) selfAnimator.SetBool("IsMoving", deflection > AnimationThreshold);
        if (deflection <= MoveThreshold) return;
        TurnToward(desiredMove);
        // Along the facing, not the stick: an object told to go back describes an arc.
        MoveBody(BodyPosition + BodyForward * (deflection * moveSpeed));
    }

    /// <summary>A breaker the object ran into reports the contact point; the base ignores it.</summary>
    public virtual void GetHit(Vector3 collisionPosition) { }

    public override void Update()
    {
        if (hasActionOnRelease && isBeingControlled && TouchEnded()) DoReleaseAction();
    }

    /// <summary>What lifting the finger does; the base plays the attack animation.</summary>
    public virtual void DoReleaseAction()
    {
        if (Alive(selfAnimator)) selfAnimator.SetTrigger("Attack");
    }

    // ---- Body ----

    /// <summary>Where the body is; the node's position when the object has no body.</summary>
    protected Vector3 BodyPosition => Alive(selfBody) ? selfBody.position : Node.Position;

    protected Quaternion BodyRotation => Alive(selfBody) ? selfBody.rotation : Node.Rotation;

    protected Vector3 BodyForward => Vector3.Transform(Vector3.UnitZ, BodyRotation);

    /// <summary>Moves the body to a point in the next physics step (the node at once without a body).</summary>
    protected void MoveBody(Vector3 position)
    {
        if (Alive(selfBody)) selfBody.MovePosition(position);
        else Node.Position = position;
    }

    protected void SetBodyRotation(Quaternion rotation)
    {
        if (Alive(selfBody)) selfBody.rotation = rotation;
        else Node.Rotation = rotation;
    }

    /// <summary>Turns the body toward looking along a direction (up is world up) by at most <see cref="rotationSpeed"/> degrees.</summary>
    protected void TurnToward(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-12f) return;
        var look = MathUtil.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
        SetBodyRotation(MathUtil.RotateTowards(BodyRotation, look, rotationSpeed));
    }

    // ---- Touches ----
    // A touch that began on the interface belongs to the interface and never counts here.

    /// <summary>Whether a gameplay touch began this frame.</summary>
    protected static bool TouchBegan() => FindTouch(TouchPhase.Began, TouchPhase.Began, out _);

    /// <summary>Whether a gameplay touch ended this frame.</summary>
    protected static bool TouchEnded() => FindTouch(TouchPhase.Ended, TouchPhase.Ended, out _);

    /// <summary>The first gameplay touch that is down this frame (began, moved or stationary).</summary>
    protected static bool TouchHeld(out Touch touch) => FindTouch(TouchPhase.Began, TouchPhase.Stationary, out touch);

    private static bool FindTouch(TouchPhase from, TouchPhase to, out Touch touch)
    {
        int count = Input.TouchCount;
        for (int i = 0; i < count; i++)
        {
            touch = Input.GetTouch(i);
            if (touch.Phase >= from && touch.Phase <= to && !touch.OverUI) return true;
        }
        touch = default;
        return false;
    }
}
