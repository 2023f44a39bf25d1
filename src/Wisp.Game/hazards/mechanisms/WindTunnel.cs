namespace Wisp.Game;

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

    private static readonly Action StopMoving = () => { isMoving = false; s_blow = null; };

    static WindTunnel() => StaticState.Register(() => { isMoving = false; s_blow = null; });

    public override void OnTriggerStay(Collider other)
    {
        if (isMoving && s_blow is not null && !s_blow.IsActive) StopMoving();
        if (isMoving || !Alive(destination)) return;
        var ghost = other.Node.GetComponent<GhostCharacter>();
        if (!Alive(ghost)) return;
        isMoving = true;
        s_blow = ghost.Node.TweenMove(destination.Position, speed).SetSpeedBased().SetEase(Ease.Linear).OnComplete(StopMoving);
    }
}
