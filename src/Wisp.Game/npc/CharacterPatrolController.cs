using System.Collections;
using Wisp.Engine.Animation;
using Wisp.Engine.Cameras;
using Wisp.Engine.Core;
using Wisp.Engine.Sequences;
using Wisp.Game.Player;

namespace Wisp.Game.Npc;

/// <summary>
/// Walks a character along its route with smoothed acceleration and braking. At the route's end
/// the character turns about and walks back (yo-yo), starts over, or stops. Reactions that take
/// over the character's movement break the patrol.
/// </summary>
public class CharacterPatrolController : Component
{
    /// <summary>Speed at which the walking animation plays at full pace.</summary>
    public const float FullAnimationSpeed = 6f;

    /// <summary>Fraction of the path after which a braking patrol slows down.</summary>
    public const float BrakingZoneStart = 0.8f;

    /// <summary>Slowest a braking character walks before the end.</summary>
    public const float MinBrakingSpeed = 1f;

    /// <summary>How close to the start a backwards walk counts as arrived.</summary>
    public const float StartReachedDistance = 0.01f;

    public SmoothPath? selfPath;
    public BaseCharacter? selfCharacter;
    public bool startPathOnStart;
    public float patrolStartDelay;
    public bool followingPath;
    public bool decelerateAproachingEnd;
    public bool restartPatrolOnEnd;
    public float currentPathPosition;
    public float currentSpeed;
    public float topSpeed = 6f;
    public float currentVelocity;
    public float accelerationDamp = 0.5f;
    public float decelerationDamp = 0.3f;
    public bool yoyoPatrol;
    public float timeBeforeYoyoPatroling = 1f;
    public float watchingEnfasis;
    public Animator? animator;
    public bool invertedPath;
    public bool isFirstPatrol = true;

    // Wait objects hold only their length, so one pair serves every leg (and overlapping starts).
    private readonly WaitSeconds _startWait = Wait.Seconds(0f);
    private readonly WaitSeconds _yoyoWait = Wait.Seconds(0f);

    // ---- Set-up ----

    public override void Awake()
    {
        animator = GetComponent<Animator>();
        DetachPath();
        selfCharacter = GetComponent<BaseCharacter>();
    }

    // The route stays fixed in the world where it was laid out, however the character moves.
    private void DetachPath()
    {
        var original = GetComponent<SmoothPath>();
        if (Alive(original)) selfPath = original.DetachToWorld();
        // A copy of a character whose route is already detached carries a reference to that
        // route; it walks a route of its own, the same shape moved to where the copy stands, so it
        // goes on from the same point along it.
        else if (Alive(selfPath)) selfPath = CopyRouteToHere(selfPath);
    }

    private SmoothPath CopyRouteToHere(SmoothPath route)
    {
        var copy = route.CopyToWorld();
        var along = route.EvaluatePositionAtDistance(currentPathPosition);
        var offset = Node.Position - along;
        copy.Node.Position += new Vector3(offset.X, 0f, offset.Z);
        return copy;
    }

    public override void Start()
    {
        if (startPathOnStart) StartSequence(StartPatrol());
    }

    // ---- Legs ----

    /// <summary>The timed start of a leg: waits, then sets the character walking along the path.</summary>
    public IEnumerator StartPatrol()
    {
        _startWait.Duration = patrolStartDelay;
        yield return _startWait;
        if (yoyoPatrol && !isFirstPatrol)
        {
            _yoyoWait.Duration = timeBeforeYoyoPatroling;
            yield return _yoyoWait;
        }
        if (Alive(selfCharacter)) selfCharacter.SetWalkingAnimation(true);
        if (Alive(animator)) animator.SetFloat("WatchingEnfasis", watchingEnfasis);
        followingPath = true;
    }

    /// <summary>Level-wired: starts a leg.</summary>
    public void StartPatrolFromEvent() => StartSequence(StartPatrol());

    /// <summary>The end of a leg: stops, then turns back or starts over as set.</summary>
    public virtual void StopPatrol()
    {
        EndLeg();
        if (yoyoPatrol)
        {
            if (Alive(animator)) animator.SetTrigger("Turn180");
            invertedPath = !invertedPath;
            StartSequence(StartPatrol());
        }
        if (restartPatrolOnEnd)
        {
            currentPathPosition = 0f;
            StartSequence(StartPatrol());
        }
    }

    /// <summary>What every leg's end does: no more walking.</summary>
    protected void EndLeg()
    {
        isFirstPatrol = false;
        followingPath = false;
        if (Alive(selfCharacter)) selfCharacter.SetWalkingAnimation(false);
    }

    /// <summary>Stops following the path; the character stays where it is.</summary>
    public void BreakPatrolFromThirdFactor() => followingPath = false;

    // ---- Every frame ----

    public override void Update()
    {
        var path = selfPath;
        if (!Alive(path)) return;
        float dt = Time.DeltaTime;
        float length = path.PathLength;

        if (!followingPath)
        {
            // A standing character's spring is at rest: a velocity left over from braking would
            // otherwise drive the next leg's first step backwards and end that leg at once.
            currentSpeed = 0f;
            currentVelocity = 0f;
        }
        else if (decelerateAproachingEnd && currentPathPosition > BrakingZoneStart * length)
        {
            float braked = SmoothDamp(currentSpeed, 0f, ref currentVelocity, decelerationDamp, dt);
            // A top speed under the floor caps the floor too: braking never speeds a character up.
            currentSpeed = Math.Clamp(braked, MathF.Min(MinBrakingSpeed, topSpeed), MathF.Max(topSpeed, 0f));
        }
        else
        {
            currentSpeed = SmoothDamp(currentSpeed, topSpeed, ref currentVelocity, accelerationDamp, dt);
        }

        if (Alive(selfCharacter)) selfCharacter.SetAnimationMoveSpeed(MathUtil.InverseLerp(0f, FullAnimationSpeed, currentSpeed));

        float step = currentSpeed * dt;
        MoveAlongPath(path, length, invertedPath ? currentPathPosition - step : currentPathPosition + step);
    }

    private void MoveAlongPath(SmoothPath path, float length, float nextPosition)
    {
        if (!followingPath) return;
        currentPathPosition = nextPosition;
        bool endReached = invertedPath ? nextPosition <= StartReachedDistance : nextPosition >= length;
        if (currentSpeed <= 0f || (endReached && !path.Looped))
        {
            StopPatrol();
            return;
        }
        var point = path.EvaluatePositionAtDistance(nextPosition);
        Node.Position = new Vector3(point.X, Node.Position.Y, point.Z);
        var facing = path.EvaluateOrientationAtDistance(nextPosition);
        if (invertedPath) facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * facing;
        Node.Rotation = facing;
    }

    /// <summary>Critically damped smoothing of a value towards a target; never passes the target.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float t = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / t;
        float x = omega * dt;
        float k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * k;
        float result = target + (change + temp) * k;
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = 0f;
        }
        return result;
    }
}
