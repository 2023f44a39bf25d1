using System.Collections;
using Wisp.Engine.Physics;
using Wisp.Engine.Sequences;
using Wisp.Engine.Tweens;
using Wisp.Game.Player;

namespace Wisp.Game.Npc;

/// <summary>A zombie that, when possessed, first jumps down from its table and only then obeys the stick.</summary>
public class ZombieCharacter : BaseCharacter
{
    /// <summary>The turn before the jump, the growth during it, and the wait after landing.</summary>
    public const float TurnTime = 0.35f;
    public const float GrownScale = 1.25f;
    public const float GrowTime = 1f;
    public const float LandingPause = 0.5f;

    public float jumpDelay = 0.5f;
    public float jumpHeight = 0.75f;
    public float jumpdistance = 0.75f;
    public float jumpSpeed = 0.75f;

    private readonly Action _onLanded;
    private bool _couldBePossessed;
    private readonly WaitSeconds _landingWait = Wait.Seconds(LandingPause);

    public ZombieCharacter() => _onLanded = OnLanded;

    /// <summary>Level- or animation-wired: jumps down from the table, ignoring the stick until just after landing.</summary>
    public void DoJumpFromTable()
    {
        isPossessed = false;
        _couldBePossessed = canBePossessed;
        if (Alive(animator)) animator.SetTrigger("StandUp");
        Node.TweenRotate(new Vector3(0f, 90f, 0f), TurnTime);
        var landing = Node.Position + -Vector3.UnitY * jumpHeight + Vector3.UnitX * jumpdistance;
        Node.TweenJump(landing, 1f, 1, jumpSpeed).SetDelay(jumpDelay).OnComplete(_onLanded);
        Node.TweenScale(GrownScale, GrowTime);
    }

    private void OnLanded() => StartSequence(TakeControl());

    private IEnumerator TakeControl()
    {
        yield return _landingWait;
        // A ghost that left during the jump is not there to steer: handing control back would walk
        // the zombie on by the last stick vector it heard.
        bool releasedMeanwhile = _couldBePossessed && !canBePossessed;
        if (!releasedMeanwhile) isPossessed = true;
        var collider = GetComponent<Collider>();
        // Off the table it stands solid like anyone else.
        if (Alive(collider)) collider.isTrigger = false;
    }
}
