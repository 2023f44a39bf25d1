using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Tweens;
using Wisp.Game.Core;

namespace Wisp.Game.Player;

/// <summary>
/// A possessed boat: a constant current pushes it, the stick only pushes it sideways, its speed is
/// capped, and the third hit from an obstacle sinks it and loses the level.
/// </summary>
public class ControllableBoat : ControllableEntity
{
    public Vector3 permaForce;
    public int impactPoints = 3;
    public Node? woodExplosionFX;
    public Node[]? damageEffects;
    public int currentDamageIndex;
    public float maxSpeed = 20f;
    public Vector3 deltaMovement;

    /// <summary>Fastest sideways speed, either way.</summary>
    public const float MaxSideSpeed = 3f;

    /// <summary>Slowest forward speed (backwards at most this fast).</summary>
    public const float MinForwardSpeed = -1f;

    /// <summary>Fastest forward speed.</summary>
    public const float MaxForwardSpeed = 4f;

    /// <summary>How far a sinking boat goes down, and in how many seconds.</summary>
    public const float SinkDepth = 1f;
    public const float SinkTime = 0.5f;

    private readonly Action _onSunk;

    public ControllableBoat() => _onSunk = OnSunk;

    public override void FixedUpdate()
    {
        if (!isBeingControlled) return;
        if (Alive(selfAnimator)) selfAnimator.SetBool("IsMoving", desiredMove.Length() > AnimationThreshold);
        // Only the stick's sideways part steers, at full strength whatever the deflection.
        desiredMove.Z = 0f;
        var body = selfBody;
        if (!Alive(body) || body.isKinematic) return;
        // The current and the push are added here rather than left to the step, so that the speed
        // caps hold for the velocity the step starts from and not one step late.
        var velocity = body.velocity + permaForce * Time.FixedDeltaTime;
        if (desiredMove.X != 0f) velocity += Vector3.Normalize(desiredMove) * (moveSpeed / body.mass);
        body.velocity = new Vector3(
            Math.Clamp(velocity.X, -MaxSideSpeed, MaxSideSpeed),
            0f,
            Math.Clamp(velocity.Z, MinForwardSpeed, MaxForwardSpeed));
    }

    /// <summary>An obstacle hit the boat at a point: it loses one impact point, shows its next damage and splinters there; at none left it sinks.</summary>
    public override void GetHit(Vector3 collisionPosition)
    {
        impactPoints--;
        var effects = damageEffects;
        if (effects is not null && currentDamageIndex < effects.Length && Alive(effects[currentDamageIndex]))
            effects[currentDamageIndex].SetActive(true);
        currentDamageIndex++;
        if (Alive(woodExplosionFX)) Objects.Instantiate(woodExplosionFX, collisionPosition, Quaternion.Identity);
        // Exactly zero: later hits of a sinking boat must not lose the level again.
        if (impactPoints == 0) Sink();
    }

    private void Sink()
    {
        isBeingControlled = false;
        if (Alive(selfBody)) selfBody.isKinematic = true;
        Node.TweenMoveY(Node.Position.Y - SinkDepth, SinkTime).OnComplete(_onSunk);
    }

    private void OnSunk() => GameManager.get.EndLevel(false);
}
