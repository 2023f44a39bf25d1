using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Particles;
using Wisp.Engine.Tweens;

namespace Wisp.Game.Hazards.Projectiles;

/// <summary>
/// A guard's plasma gun: glows while it charges and lobs a plasma ball at the point where its target
/// is headed, shown by a marker that grows while the ball flies.
/// </summary>
public class PlasmaLauncher : Component
{
    /// <summary>The lob: its height, and the flight time (also the marker's growth time).</summary>
    public const float LobPower = 2f;
    public const float FlightTime = 1.5f;

    /// <summary>Seconds the landing marker takes to shrink away after the flight.</summary>
    public const float MarkerShrinkTime = 0.1f;

    [Data] protected ParticleSystem? chargingParticles;
    [Data] protected PlasmaProjectile? plasmaProjectile;
    public Node? positionMarker;
    public AnimationCurve? projectileCurve;
    public float predictionFactor = 1f;

    /// <summary>Starts the charging glow.</summary>
    public virtual void BeginCharging()
    {
        if (Alive(chargingParticles)) chargingParticles.Play();
    }

    /// <summary>Ends the charging glow.</summary>
    public virtual void StopCharging()
    {
        if (Alive(chargingParticles)) chargingParticles.Stop();
    }

    /// <summary>Fires one shot at the target.</summary>
    public virtual void Shoot(Node? target)
    {
        if (!Alive(target)) return;
        // Fixed now: the ball lands where the target was headed, wherever it is when the ball arrives.
        var landing = target.Position + target.Forward * predictionFactor;

        var template = plasmaProjectile;
        if (Alive(template))
        {
            var ball = Objects.Instantiate(template, Muzzle, Quaternion.Identity);
            var flight = ball.Node.TweenJump(landing, LobPower, 1, FlightTime);
            var curve = projectileCurve;
            if (curve is not null && curve.keys.Length > 0) flight.SetEase(curve);
            flight.OnComplete(ball.Explode);
        }

        var markerTemplate = positionMarker;
        if (!Alive(markerTemplate)) return;
        var marker = Objects.Instantiate(markerTemplate, landing, markerTemplate.Rotation);
        var scale = marker.LocalScale;
        marker.LocalScale = Vector3.Zero;
        marker.TweenScale(scale, FlightTime).OnComplete(() => marker.TweenScale(0f, MarkerShrinkTime));
    }

    /// <summary>Where shots leave: the charging glow, or the launcher itself without one.</summary>
    protected Vector3 Muzzle => Alive(chargingParticles) ? chargingParticles.Node.Position : Node.Position;
}
