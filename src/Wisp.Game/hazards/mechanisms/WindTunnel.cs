using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Engine.Tweens;
using Wisp.Game.Player;

namespace Wisp.Game.Hazards.Mechanisms;

/// <summary>A wind tunnel: the ghost inside it is blown to <see cref="destination"/>; while any tunnel blows it, every tunnel leaves it alone.</summary>
public class WindTunnel : Component
{
    public Node? destination;
    public float speed = 6f;

    /// <summary>True while some wind tunnel is blowing the ghost.</summary>
    public static bool isMoving;

    // The blow that set the flag, so that a blow that died without finishing (its ghost destroyed,
    // say by a level reload) does not hold every tunnel of the run shut.
    private static Tween? s_blow;

    // The blown ghost's body, kinematic for the blow: a dynamic body would go on with the stick
    // under the tweened node and take the ghost back where it was when the blow ends.
    private static GhostCharacter? s_blown;

    private static readonly Action StopMoving = () =>
    {
        var ghost = s_blown;
        isMoving = false;
        s_blow = null;
        s_blown = null;
        if (ghost is null || !Alive(ghost) || ghost.isPossessing) return;
        var body = ghost.GetComponent<Rigidbody>();
        if (!Alive(body)) return;
        body.isKinematic = false;
        body.position = ghost.Node.Position;
        body.velocity = Vector3.Zero;
    };

    static WindTunnel() => StaticState.Register(() => { isMoving = false; s_blow = null; s_blown = null; });

    public override void OnTriggerStay(Collider other)
    {
        if (isMoving && s_blow is not null && !s_blow.IsActive) StopMoving();
        if (isMoving || !Alive(destination)) return;
        var ghost = other.Node.GetComponent<GhostCharacter>();
        if (!Alive(ghost)) return;
        isMoving = true;
        s_blown = ghost;
        var body = ghost.GetComponent<Rigidbody>();
        if (Alive(body)) body.isKinematic = true;
        s_blow = ghost.Node.TweenMove(destination.Position, speed).SetSpeedBased().SetEase(Ease.Linear).OnComplete(StopMoving);
    }
}
