using System.Collections;
using Wisp.Engine.Core;
using Wisp.Engine.Sequences;
using Wisp.Engine.Tweens;
using Wisp.Game.Core;

namespace Wisp.Game.Player;

/// <summary>
/// A possessed mine cart: a runner node carries it forward along world +z while horizontal swipes
/// hop it between three rails; an obstacle or a gap on the track loses the level.
/// </summary>
public class ControllableMineCart : ControllableEntity
{
    public float[]? railPositions;
    public int currentRailIndex = 1;
    public float constantForwardVel = 1f;
    public Node? forwardParentRunner;
    public bool canJump = true;
    public Node? collisionParticles;
    public bool isFalling;
    public float jumpDuration = 0.25f;
    public AnimationCurve? customJumpcurve;
    public float swipeSensibility = 0.5f;
    public float globalVelocity = 0.1f;
    public Vector3 desiredPosition;

    /// <summary>The rails are numbered 0 (left) to this (right).</summary>
    public const int LastRail = 2;

    /// <summary>How high the cart hops when it changes rail.</summary>
    public const float JumpPower = 1.5f;

    /// <summary>Units per second a falling cart sinks.</summary>
    public const float FallSpeed = 2f;

    /// <summary>Seconds from a crash or a fall to the lost level.</summary>
    public const float GameOverDelay = 0.1f;

    private readonly WaitSeconds _gameOverWait = Wait.Seconds(GameOverDelay);

    // Swipes steer the cart; the stick's vector is kept but never read.
    public override void FixedUpdate() { }

    public override void Update()
    {
        if (!isBeingControlled) return;
        var runner = forwardParentRunner;
        if (!Alive(runner)) return;
        float dt = Time.DeltaTime;
        var move = Vector3.UnitZ * (constantForwardVel * dt);
        if (isFalling) move.Y -= FallSpeed * dt;
        runner.Position += move;
    }

    /// <summary>Hops the cart one rail to the right (in place on the rightmost rail); ignored mid-hop.</summary>
    public virtual void OnSwipeRight() => ChangeRail(+1);

    /// <summary>Hops the cart one rail to the left (in place on the leftmost rail); ignored mid-hop.</summary>
    public virtual void OnSwipeLeft() => ChangeRail(-1);

    private void ChangeRail(int step)
    {
        if (!isBeingControlled || !canJump) return;
        currentRailIndex = Math.Clamp(currentRailIndex + step, 0, LastRail);
        RailJump();
    }

    private void RailJump()
    {
        canJump = false;
        StartSequence(JumpCooldown());
        var rails = railPositions;
        if (rails is null || currentRailIndex >= rails.Length) return;
        var local = Node.LocalPosition;
        var jump = Node.TweenLocalJump(new Vector3(rails[currentRailIndex], local.Y, local.Z), JumpPower, 1, jumpDuration);
        if (customJumpcurve is not null) jump.SetEase(customJumpcurve);
    }

    private IEnumerator JumpCooldown()
    {
        yield return Wait.Seconds(jumpDuration);
        canJump = true;
    }

    /// <summary>Level-wired to the track's obstacles: the cart crashes and the level is lost a moment later.</summary>
    public void CartCollision()
    {
        isBeingControlled = false;
        if (Alive(collisionParticles)) collisionParticles.SetActive(true);
        Node.TweenScale(new Vector3(0f, 0f, -0.25f), 0.15f).SetRelative();
        StartSequence(DelayedGameOver());
    }

    /// <summary>Level-wired to the track's gaps: the cart sinks and the level is lost a moment later.</summary>
    public void CartFall()
    {
        isFalling = true;
        StartSequence(DelayedGameOver());
    }

    private IEnumerator DelayedGameOver()
    {
        yield return _gameOverWait;
        GameManager.get.EndLevel(false);
    }
}
