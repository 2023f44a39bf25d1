using Wisp.Engine.Animation;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Events;
using Wisp.Engine.Physics;
using Wisp.Engine.Rendering;
using Wisp.Engine.Tweens;
using Wisp.Game.Core;

namespace Wisp.Game.Npc;

/// <summary>
/// The scenery people of a level: takes the starting pose from the initial state, walks, runs and
/// follows on request, plays the reactions level events and hazards trigger, and fades the person
/// out, counting every fade-out on one shared event.
/// </summary>
public class HumanoidBehaviours : Component
{
    /// <summary>The poses a person starts in; each name is also the animation parameter that holds it.</summary>
    public enum HumanoidState
    {
        Sleeping = 0,
        Idle = 1,
        Walking = 2,
        Running = 3,
        Terrifed = 4,
        Dancing = 5,
        Sitting = 6,
        Talking = 7,
        Ko = 8,
    }

    /// <summary>Seconds of a fade-out.</summary>
    public const float FadeTime = 0.5f;

    /// <summary>The most a person walking towards a target turns each physics step, in degrees.</summary>
    public const float FollowTurnDegrees = 5f;

    // The bool names of the states, indexed by value, so the starting pose looks its name up without allocating.
    private static readonly string[] StateNames =
        ["Sleeping", "Idle", "Walking", "Running", "Terrifed", "Dancing", "Sitting", "Talking", "Ko"];

    [Data] private HumanoidState initialState = HumanoidState.Idle;
    private HumanoidState currentState = HumanoidState.Idle;
    [Data] private float goToSpeed = 1f;
    [Data] private float reverseGoToSpeed = 1f;
    [Data] private float lookAtSpeed = 1f;
    [Data] private Vector3 runDirection;
    public float runSpeed = 1f;
    private Animator? animator;
    private Rigidbody? rBody;

    /// <summary>Raised on every fade-out of a person; made once, so a person created mid-level keeps the listeners already on it.</summary>
    public static GameEvent? possessionEventCounter = new();

    private Node? followingTarget;

    private readonly Action _stopWalking;
    private readonly Action _deactivate;

    static HumanoidBehaviours() => StaticState.Register(() => possessionEventCounter = new GameEvent());

    public HumanoidBehaviours()
    {
        _stopWalking = () => SetBool("Walking", false);
        _deactivate = () => Node.SetActive(false);
    }

    // ---- Creation ----

    public override void Start()
    {
        animator = GetComponentInChildren<Animator>();
        ResetAllStates();
        var pose = InitialStateParameter;
        if (pose is not null) StartPose(pose);
        rBody = GetComponent<Rigidbody>();
        if (initialState == HumanoidState.Running) RunToDirection();
        currentState = initialState;
    }

    // ---- Every physics step ----

    public override void FixedUpdate()
    {
        if (currentState == HumanoidState.Running && runDirection.LengthSquared() > 1e-12f)
            BodyPosition += Vector3.Normalize(runDirection) * runSpeed;

        var target = followingTarget;
        if (!Alive(target)) return;
        var dir = target.Position - Node.Position;
        if (dir.LengthSquared() < 1e-12f) return;
        dir = Vector3.Normalize(dir);
        BodyPosition += dir * runSpeed;
        var look = MathUtil.LookRotation(dir, Vector3.UnitY);
        BodyRotation = MathUtil.RotateTowards(BodyRotation, look, FollowTurnDegrees);
    }

    private Vector3 BodyPosition
    {
        get => Alive(rBody) ? rBody.position : Node.Position;
        set
        {
            if (Alive(rBody)) rBody.position = value;
            else Node.Position = value;
        }
    }

    private Quaternion BodyRotation
    {
        get => Alive(rBody) ? rBody.rotation : Node.Rotation;
        set
        {
            if (Alive(rBody)) rBody.rotation = value;
            else Node.Rotation = value;
        }
    }

    // ---- Poses and moves ----

    /// <summary>Clears the idle, sleeping, walking, terrified and running bools; dancing, sitting, talking and knocked-out stay.</summary>
    public void ResetAllStates()
    {
        SetBool("Idle", false);
        SetBool("Sleeping", false);
        SetBool("Walking", false);
        SetBool("Terrifed", false);
        SetBool("Running", false);
    }

    /// <summary>Level-wired: the person turns to face a node, level, over <c>lookAtSpeed</c> seconds.</summary>
    public void LookAtTarget(Node target)
    {
        if (!Alive(target)) return;
        Node.TweenLookAt(Level(target.Position), lookAtSpeed);
    }

    /// <summary>Level-wired: the person leaves its patrol and walks to a node over <c>goToSpeed</c> seconds.</summary>
    public void GoToPoint(Node target) => WalkTo(target, 0f, goToSpeed);

    /// <summary>Level-wired: the person walks backwards to a node over <c>reverseGoToSpeed</c> seconds.</summary>
    public void GoToPointBackwards(Node target) => WalkTo(target, -0.75f, reverseGoToSpeed);

    private void WalkTo(Node target, float walkDirection, float duration)
    {
        ResetAllStates();
        var patrol = GetComponent<CharacterPatrolController>();
        if (Alive(patrol))
        {
            patrol.BreakPatrolFromThirdFactor();
            patrol.StopAllSequences();
        }
        SetBool("Walking", true);
        if (Alive(animator)) animator.SetFloat("WalkDirection", walkDirection);
        if (!Alive(target)) return;
        Node.TweenMove(target.Position, duration).SetEase(Ease.InOutSine).OnComplete(_stopWalking);
    }

    /// <summary>Level-wired: the person stands terrified.</summary>
    public void GetTerrifed()
    {
        ResetAllStates();
        SetBool("Terrifed", true);
    }

    /// <summary>Level-wired: a person on the floor stands up.</summary>
    public void StandUp()
    {
        ResetAllStates();
        SetTrigger("StandFromFloor");
    }

    /// <summary>Level-wired: the person jumps with fright where it stands.</summary>
    public void JumpScare()
    {
        ResetAllStates();
        SetTrigger("JumpScare");
        Node.TweenJump(Node.Position, 1f, 1, 0.5f).SetEase(Ease.InOutSine);
    }

    /// <summary>Level-wired: the person jumps with fright and turns to face a node as it jumps.</summary>
    public void JumpScare(Node watchTo)
    {
        // The turn goes first so that it starts from the feet, before the jump lifts the person: it stays level.
        if (Alive(watchTo)) Node.TweenLookAt(Level(watchTo.Position), 0.5f);
        JumpScare();
    }

    /// <summary>The person runs along its run direction every physics step, at a random phase of the run so runners are not in step.</summary>
    public void RunToDirection()
    {
        currentState = HumanoidState.Running;
        SetBool("Running", true);
        if (!Alive(animator)) return;
        float length = animator.GetCurrentAnimatorStateInfo(0).Length;
        animator.Play("Walk / Run", 0, Runtime.Current.Random.Range(0f, length));
    }

    /// <summary>Level-wired: the person walks towards a node every physics step, for good.</summary>
    public void WalkTowardsTarget(Node target) => WalkTowards(target);

    /// <summary>Level-wired: the person walks towards the ghost every physics step, for good.</summary>
    public void WalkTowardsPlayer()
    {
        var ghost = GameManager.get.currentMainCharacter;
        WalkTowards(Alive(ghost) ? ghost.Node : null);
    }

    private void WalkTowards(Node? target)
    {
        SetBool("Walking", true);
        followingTarget = target;
    }

    // ---- Reactions of hazards ----

    /// <summary>The person slips where it stands.</summary>
    public void Slip()
    {
        SetTrigger("Slip");
        var fx = GameManager.get.fxManager;
        if (Alive(fx)) fx.MakeSlipSound(Node.Position);
    }

    /// <summary>The person is blown up and to one side at random, tumbling away under physics.</summary>
    public void GetAirPushed()
    {
        var body = GetComponent<Rigidbody>();
        if (!Alive(body)) return;
        body.isKinematic = false;
        body.constraints = RigidbodyConstraints.None;
        body.useGravity = true;
        var right = Node.Right;
        var side = Runtime.Current.Random.Value > 0.5f ? right * -2f : right * 2f;
        body.AddForce(Vector3.UnitY * 4f + side, ForceMode.Impulse);
        body.AddTorque(-right * 6f, ForceMode.Impulse);
    }

    /// <summary>Counts one fade-out on the shared event and fades the person out; the node goes inactive after half a second.</summary>
    public void FadeOut()
    {
        possessionEventCounter?.Invoke();

        // The first skinned part carries the leaving: the collider goes at once, the node when that part is clear.
        bool leaving = false;
        foreach (var renderer in GetComponentsInChildren<SkinnedMeshRenderer>())
        {
            var fade = FadeColor(renderer);
            if (!leaving) leaving = Leave(fade);
            FadeEmission(renderer);
        }

        foreach (var renderer in GetComponentsInChildren<MeshRenderer>())
        {
            var fade = FadeColor(renderer);
            // A person made only of plain meshes still leaves the level.
            if (!leaving) leaving = Leave(fade);
            FadeEmission(renderer);
        }

        if (!leaving) Leave(Tweens.DelayedCall(FadeTime, _deactivate, this));
    }

    private bool Leave(Tween fade)
    {
        var collider = GetComponent<Collider>();
        if (Alive(collider)) collider.Enabled = false;
        fade.OnComplete(_deactivate);
        return true;
    }

    private static Tween FadeColor(Renderer renderer)
    {
        var material = renderer.Material;
        return Tweens.Alpha(() => material.GetColor(Material.ColorProperty), c => material.SetColor(Material.ColorProperty, c), 0f, FadeTime, renderer);
    }

    private static void FadeEmission(Renderer renderer)
    {
        var material = renderer.Material;
        Tweens.To(() => material.GetColor(Material.EmissionProperty), c => material.SetColor(Material.EmissionProperty, c), Color.Clear, FadeTime, renderer);
    }

    /// <summary>The animation parameter the starting state switches on, or null for a state without one.</summary>
    internal string? InitialStateParameter
    {
        get
        {
            int index = (int)initialState;
            return index >= 0 && index < StateNames.Length ? StateNames[index] : null;
        }
    }

    // A person's controller may declare a state as a trigger ("Talking" is fired by the reaction AI
    // too); starting in that state then fires it.
    private void StartPose(string name)
    {
        if (!Alive(animator)) return;
        var controller = animator.Controller;
        int i = controller?.ParameterIndex(name) ?? -1;
        if (i >= 0 && controller!.Parameters[i].Type == AnimatorParameterType.Trigger) animator.SetTrigger(name);
        else animator.SetBool(name, true);
    }

    // ---- Helpers ----

    private Vector3 Level(Vector3 point) => new(point.X, Node.Position.Y, point.Z);

    private void SetBool(string name, bool value)
    {
        if (Alive(animator)) animator.SetBool(name, value);
    }

    private void SetTrigger(string name)
    {
        if (Alive(animator)) animator.SetTrigger(name);
    }
}
