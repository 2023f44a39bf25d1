using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Physics;
using Wisp.Engine.Tweens;

namespace Wisp.Game.Hazards.Projectiles;

/// <summary>A launcher's plasma ball: it does no harm itself, its hit effect does what its template does.</summary>
public class PlasmaProjectile : Component
{
    /// <summary>Seconds the hit effect takes to grow.</summary>
    public const float ExplodeGrowTime = 0.15f;

    [Data] protected Node? onHitObject;
    protected bool alreadyCollided;
    protected Rigidbody? rb;

    public override void Awake() => rb = GetComponent<Rigidbody>();

    /// <summary>Shows the hit effect at the ball, growing from nothing; the ball stays.</summary>
    public void Explode()
    {
        var effect = onHitObject;
        if (!Alive(effect)) return;
        var copy = Objects.Instantiate(effect, Node.Position, effect.Rotation);
        var scale = copy.LocalScale;
        copy.LocalScale = Vector3.Zero;
        copy.TweenScale(scale, ExplodeGrowTime);
    }

    /// <summary>Sets the body's velocity.</summary>
    public void SetVelocity(Vector3 velocity)
    {
        if (!Alive(rb)) rb = GetComponent<Rigidbody>();
        if (Alive(rb)) rb.velocity = velocity;
    }
}
