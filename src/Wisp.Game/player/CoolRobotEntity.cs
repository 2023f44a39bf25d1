using System.Collections;
using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Sequences;
using Wisp.Engine.Tweens;
using Wisp.Game.Hazards.Projectiles;

namespace Wisp.Game.Player;

/// <summary>
/// A possessed robot that does one thing: it turns to its target, throws a cake at it and lets the
/// ghost go at its exit when the cake lands. It never moves from the stick.
/// </summary>
public class CoolRobotEntity : ControllableEntity
{
    public CakeProjectile? projectileTemplate;
    public Node? throwingOrigin;
    public float delay = 0.1f;
    public AudioSource? aSource;
    public Node? target;
    public Node? exit;

    /// <summary>Seconds the robot takes to turn to its target.</summary>
    public const float TurnTime = 0.25f;

    /// <summary>The cake's flight: its height, its time, and how far above the target it lands.</summary>
    public const float ThrowPower = 2f;
    public const float FlightTime = 0.75f;
    public const float LandingHeight = 1f;

    private readonly Action _throwListener;
    private readonly Action _onTurned;
    private Possessable? _possessable;

    public CoolRobotEntity()
    {
        _throwListener = ThrowCakeAtTarget;
        _onTurned = DoReleaseAction;
    }

    // Possession starts the throw; the joystick is never listened to.
    public override void Start()
    {
        FindAnimatorAndBody();
        _possessable = GetComponent<Possessable>();
        if (Alive(_possessable)) _possessable.onGetPossesed.AddListener(_throwListener);
    }

    public override void OnDestroy()
    {
        if (Alive(_possessable)) _possessable.onGetPossesed.RemoveListener(_throwListener);
    }

    /// <summary>Turns to the target over a quarter second, then throws.</summary>
    public void ThrowCakeAtTarget()
    {
        var aim = target;
        if (!Alive(aim))
        {
            DoReleaseAction();
            return;
        }
        var at = aim.Position;
        Node.TweenLookAt(new Vector3(at.X, Node.Position.Y, at.Z), TurnTime).OnComplete(_onTurned);
    }

    /// <summary>The attack animation, then the throw.</summary>
    public override void DoReleaseAction()
    {
        base.DoReleaseAction();
        StartSequence(ThrowProjectile());
    }

    private IEnumerator ThrowProjectile()
    {
        yield return Wait.Seconds(delay);
        if (!Alive(aSource)) aSource = GetComponent<AudioSource>();
        if (Alive(aSource)) aSource.Play();

        var template = projectileTemplate;
        var origin = throwingOrigin;
        var aim = target;
        if (Alive(template) && Alive(origin) && Alive(aim))
        {
            var cake = Objects.Instantiate(template, origin.Position, origin.Rotation);
            var flying = Alive(cake.selfRB) ? cake.selfRB.Node : cake.Node;
            var flight = flying.TweenJump(aim.Position + Vector3.UnitY * LandingHeight, ThrowPower, 1, FlightTime);
            // Waiting on the flight rather than its completion call: a cake removed in the air still frees the ghost.
            while (flight.IsActive) yield return null;
        }
        // Without a cake to throw the ghost must still come out, or it would be stuck in a robot that never moves.
        if (Alive(_possessable)) _possessable.UnPossess(exit);
    }
}
