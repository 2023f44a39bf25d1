using System.Collections;
using Wisp.Engine.Animation;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Physics;
using Wisp.Engine.Sequences;
using Wisp.Engine.Tweens;
using Wisp.Game.Core;
using Wisp.Game.Hazards.Projectiles;
using Wisp.Game.Player;

namespace Wisp.Game.Npc;

/// <summary>
/// The mood and reaction state machine of a non-player person. The character base on the same node
/// writes its state as it sees, chases and attacks; this component plays what belongs to each state
/// change and owns the reactions level events trigger: the scare run, surprise, slipping, jumping
/// with fright, sitting, walking to a point, following, being sucked in and dropping a coin.
/// </summary>
public class AIBehaviour : Component
{
    /// <summary>The moods a person can be in; the numbers are stored in level data.</summary>
    public enum State
    {
        Pasive = 0,
        Watching = 1,
        Attacking = 2,
        Chasing = 3,
        ScaredRun = 4,
        Celebrate = 5,
        Sitting = 6,
        Talking = 7,
        Killed = 8,
    }

    /// <summary>Speed of the run to the level's exit, in units per second.</summary>
    public const float ScareRunSpeed = 4f;

    /// <summary>How far the random run and the following walk move each physics step, whatever its length.</summary>
    public const float StepDistance = 0.033f;

    /// <summary>How far ahead a randomly running character looks for something to run into.</summary>
    public const float TerrifyDistance = 1.5f;

    public State currentState = State.Pasive;
    [Data] private State initialState = State.Watching;
    [Data] private bool staticWatch;
    private Animator? animator;
    private bool isRandomRunning;
    private Rigidbody? selfBody;
    private Node? scaringOrigin;
    public bool invulnerableToSlip;
    private Node? followingTarget;
    private bool isFollowingTarget;
    private bool alreadySurprised;
    [Data] private float goToPointMultiplier = 1f;
    private Tween? scareRunTween;
    private Tween? scareLookTween;

    private bool _created;
    private readonly Action _leaveLevel;
    private readonly Action _stopMoving;

    public AIBehaviour()
    {
        _leaveLevel = () => Node.SetActive(false);
        _stopMoving = () => SetBool("IsMoving", false);
    }

    // ---- Creation ----

    public override void Awake() => EnterInitialState();

    // The character base asks IsWatching() when it is created; if level data lists the base first,
    // the initial state is entered at that question instead of at this component's own creation.
    private void EnterInitialState()
    {
        if (_created) return;
        _created = true;
        animator = GetComponentInChildren<Animator>();
        if (staticWatch && Alive(animator)) animator.SetFloat("WatchingEnfasis", 0f);
        SetState(initialState);
        if (initialState == State.Attacking) AttackPosition();
    }

    private void AttackPosition()
    {
        SetBool("IsFiring", true);
        var weapon = GetComponentInChildren<Weapon>();
        if (Alive(weapon)) weapon.FireWeapon();
    }

    // ---- State ----

    /// <summary>Changes the state and runs the new state's entry action; nothing happens when it is already current.</summary>
    public void SetState(State newState)
    {
        if (newState == currentState) return;
        currentState = newState;
        switch (newState)
        {
            case State.Pasive:
                var character = Character;
                if (Alive(character)) character.DisableVisionSight();
                break;
            case State.Attacking:
                BreakPatrol(stopSequences: false);
                break;
            case State.ScaredRun:
                StartScareRun();
                break;
            case State.Celebrate:
                if (!Alive(animator)) break;
                animator.SetBool("IsMoving", false);
                animator.SetInteger("RandomDance", Runtime.Current.Random.Range(0, 6));
                animator.SetTrigger("Celebrate");
                break;
            case State.Sitting:
                SetBool("IsSitting", true);
                break;
            case State.Talking:
                if (!Alive(animator)) break;
                animator.SetInteger("RandomTalk", Runtime.Current.Random.Range(0, 2));
                animator.SetTrigger("Talking");
                break;
            case State.Killed:
                OnCharacterKilled();
                break;
        }
    }

    /// <summary>True while calm.</summary>
    public bool IsPassive() => currentState == State.Pasive;

    /// <summary>True while on the look-out; the character base gives a watching character a vision cone.</summary>
    public bool IsWatching()
    {
        EnterInitialState();
        return currentState == State.Watching;
    }

    /// <summary>True while firing at a target within reach.</summary>
    public bool IsAttacking() => currentState == State.Attacking;

    /// <summary>True while walking towards a target beyond reach.</summary>
    public bool IsChasing() => currentState == State.Chasing;

    /// <summary>True once frightened: a scared character cannot be frightened again.</summary>
    public bool IsScared() => currentState == State.ScaredRun;

    /// <summary>True while dancing over a capture.</summary>
    public bool IsCelebrating() => currentState == State.Celebrate;

    private void OnCharacterKilled()
    {
        // The dead stop: neither the random run nor a follow moves the body any more.
        isRandomRunning = false;
        isFollowingTarget = false;
        if (scareRunTween is not null && scareRunTween.IsActive) scareRunTween.Kill();
        if (scareLookTween is not null && scareLookTween.IsActive) scareLookTween.Kill();
    }

    // ---- The scare ----

    /// <summary>Frightens the character: it cries out and runs to the level's exit, or away from the ghost where there is none. A fleeing or attacking character is not frightened.</summary>
    public void GetScaredAndRun()
    {
        if (IsScared() || IsAttacking()) return;
        var fx = GameManager.get.fxManager;
        if (Alive(fx)) fx.MakeCharacterScaredSound();
        SetState(State.ScaredRun);
    }

    private void StartScareRun()
    {
        SetTrigger("FearRun");
        var character = Character;
        // The base's attack stops as well (which also blinds it): a character chasing the ghost would
        // otherwise flip back to chasing on its next frame.
        if (Alive(character)) character.StopAttacking();
        BreakPatrol(stopSequences: false);

        var gm = GameManager.get;
        var level = gm.currentLevel;
        var exit = Alive(level) ? level.exitPosition : null;
        if (Alive(exit))
        {
            var at = exit.Position;
            scareRunTween = Node.TweenMove(at, ScareRunSpeed).SetSpeedBased().SetEase(Ease.InSine).OnComplete(_leaveLevel);
            scareLookTween = Node.TweenLookAt(at, 0.4f);
        }
        else
        {
            var ghost = gm.currentMainCharacter;
            scaringOrigin = Alive(ghost) ? ghost.Node : null;
            isRandomRunning = true;
            var body = Alive(character) ? character.rb : null;
            if (Alive(body)) body.isKinematic = false;
        }
        MakeSelfExclamation();
    }

    /// <summary>Shows the exclamation mark and plays the notice sound, unless this character was already surprised.</summary>
    public void MakeSelfExclamation()
    {
        if (alreadySurprised) return;
        var fx = GameManager.get.fxManager;
        if (!Alive(fx)) return;
        fx.MakeCharacterNoticeSound();
        fx.MakeExclamationEffect(Node);
    }

    // ---- Every physics step ----

    public override void FixedUpdate()
    {
        if (!Alive(selfBody)) selfBody = GetComponent<Rigidbody>();

        if (isRandomRunning)
        {
            var origin = scaringOrigin;
            if (Alive(origin))
            {
                var position = BodyPosition;
                var from = origin.Position;
                // Level: the run keeps the character's own height, however high the ghost floats.
                var away = position - new Vector3(from.X, position.Y, from.Z);
                if (away.LengthSquared() > 1e-12f) StepTo(position + Vector3.Normalize(away) * StepDistance);
            }
            if (Physics.Raycast(Node.Position + Vector3.UnitY, Node.Forward, TerrifyDistance)) GetTotallyTerrified();
        }

        if (isFollowingTarget)
        {
            var followed = followingTarget;
            if (Alive(followed))
            {
                var position = BodyPosition;
                var to = followed.Position;
                var toward = position - new Vector3(to.X, position.Y, to.Z);
                if (toward.LengthSquared() > 1e-12f) StepTo(position - Vector3.Normalize(toward) * StepDistance);
            }
        }
    }

    private void GetTotallyTerrified()
    {
        isRandomRunning = false;
        SetTrigger("Terrified");
    }

    private void StepTo(Vector3 next)
    {
        Node.LookAt(next);
        var body = selfBody;
        if (Alive(body)) body.MovePosition(next);
        else Node.Position = next;
    }

    private Vector3 BodyPosition => Alive(selfBody) ? selfBody.position : Node.Position;

    // ---- Reactions ----

    /// <summary>Level-wired: the character jumps with fright where it stands.</summary>
    public void JumpScare()
    {
        StopCharacterAttacking();
        SetTrigger("GetScared");
        Node.TweenJump(Node.Position, 1f, 1, 0.5f).SetEase(Ease.InOutSine);
    }

    /// <summary>Level-wired: the character sits down; its state stays as it was.</summary>
    public void SitDown()
    {
        SetBool("IsSitting", true);
        StopCharacterAttacking();
    }

    /// <summary>Level-wired: slippery things may make this character slip again.</summary>
    public void SetSlipVulnerable() => invulnerableToSlip = false;

    /// <summary>The character slips where it stands and stops following; callers that care test <see cref="invulnerableToSlip"/> first.</summary>
    public void Slip()
    {
        isFollowingTarget = false;
        invulnerableToSlip = true;
        StopCharacterAttacking();
        SetTrigger("Slip");
        var fx = GameManager.get.fxManager;
        if (Alive(fx)) fx.MakeSlipSound(Node.Position);
    }

    /// <summary>Level-wired: the character walks towards a node every physics step until it slips.</summary>
    public void FollowTarget(Node target)
    {
        StopCharacterAttacking();
        SetBool("IsMoving", true);
        followingTarget = target;
        isFollowingTarget = true;
    }

    /// <summary>Level-wired: the character turns to a node over 1.25 s.</summary>
    public void LookAtTarget(Node target)
    {
        if (!Alive(target)) return;
        Node.TweenLookAt(target.Position, 1.25f);
    }

    /// <summary>Level-wired surprise: the character stops, shows its last exclamation mark and snaps round to a node.</summary>
    public void FastLookAt(Node target)
    {
        SetBool("IsMoving", false);
        MakeSelfExclamation();
        alreadySurprised = true;
        BreakPatrol(stopSequences: true);
        StopCharacterAttacking();
        if (Alive(target)) Node.TweenLookAt(target.Position, 0.2f).SetEase(Ease.OutSine);
    }

    /// <summary>Level-wired: the character leaves its patrol and walks to a node.</summary>
    public void GoToPoint(Node target)
    {
        BreakPatrol(stopSequences: true);
        if (!Alive(target)) return;
        if (Alive(animator)) animator.SetFloat("MoveSpeed", goToPointMultiplier * 0.1f);
        // Only a multiplier of exactly 1 divides the walk's time by itself; any other by a quarter of it.
        float divisor = goToPointMultiplier == 1f ? goToPointMultiplier : goToPointMultiplier * 0.25f;
        Node.TweenMove(target.Position, 2.1f / divisor).SetEase(Ease.InOutSine).OnComplete(_stopMoving);
        SetBool("IsMoving", true);
    }

    /// <summary>The character starts falling towards an absorber and turns to face it.</summary>
    public void TryGetAbsorbed(Node origin)
    {
        SetTrigger("FreeFalling");
        if (!Alive(origin)) return;
        var toward = origin.Position - Node.Position;
        if (toward.LengthSquared() < 1e-12f) return;
        Node.TweenRotate(MathUtil.LookRotation(toward, Vector3.UnitY), 0.2f);
    }

    /// <summary>Level-wired: after <paramref name="delay"/> seconds a coin pops out two units above the character.</summary>
    public void GiveCoin(float delay) => StartSequence(DelayedCoin(delay));

    private IEnumerator DelayedCoin(float delay)
    {
        yield return Wait.Seconds(delay);
        var fx = GameManager.get.fxManager;
        if (Alive(fx)) fx.MakeCoinFromObject(Node.Position + Vector3.UnitY * 2f);
    }

    // ---- Helpers ----

    private BaseCharacter? Character => GetComponent<BaseCharacter>();

    private void StopCharacterAttacking()
    {
        var character = Character;
        if (Alive(character)) character.StopAttacking();
    }

    private void BreakPatrol(bool stopSequences)
    {
        var patrol = GetComponent<CharacterPatrolController>();
        if (!Alive(patrol)) return;
        patrol.BreakPatrolFromThirdFactor();
        if (stopSequences) patrol.StopAllSequences();
    }

    private void SetBool(string name, bool value)
    {
        if (Alive(animator)) animator.SetBool(name, value);
    }

    private void SetTrigger(string name)
    {
        if (Alive(animator)) animator.SetTrigger(name);
    }
}
