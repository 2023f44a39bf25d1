using System.Collections;
using Wisp.Engine.Core;
using Wisp.Engine.Particles;
using Wisp.Engine.Rendering;
using Wisp.Engine.Sequences;
using Wisp.Engine.Tweens;
using Wisp.Game.Core;
using Wisp.Game.Player;

namespace Wisp.Game.Hazards.Projectiles;

/// <summary>
/// A possessable laser cannon that fires once: it charges, shoots an electric bolt from its muzzle,
/// then breaks, throws the ghost out in front of it and can never be possessed again.
/// </summary>
public class LaserBehaviour : Component
{
    public ParticleSystem? chargingParticles;
    public Node? proyectileOrigin;

    /// <summary>Seconds before the charge begins.</summary>
    public const float ShootDelay = 0.5f;

    /// <summary>Seconds the cannon glows before it fires.</summary>
    public const float ChargeTime = 0.5f;

    /// <summary>Seconds between the shot and the break, while the bolt is still flying.</summary>
    public const float BreakDelay = 0.1f;

    /// <summary>How far along the muzzle's forward axis the bolt flies.</summary>
    public const float BoltDistance = 5f;

    /// <summary>Seconds the bolt takes to fly its distance.</summary>
    public const float BoltTime = 0.5f;

    /// <summary>How far in front of the cannon the ghost comes out.</summary>
    public const float UnpossessDistance = 2.25f;

    private readonly WaitSeconds _shootDelay = Wait.Seconds(ShootDelay);
    private readonly WaitSeconds _chargeTime = Wait.Seconds(ChargeTime);
    private readonly WaitSeconds _breakDelay = Wait.Seconds(BreakDelay);

    /// <summary>Level-wired: charges, fires and breaks the cannon, releasing the ghost inside; returns at once.</summary>
    public void ShootLaser() => StartSequence(InitShootSequence());

    private IEnumerator InitShootSequence()
    {
        yield return _shootDelay;
        StartSequence(ChargeWeapon());
    }

    private IEnumerator ChargeWeapon()
    {
        var particles = chargingParticles;
        if (Alive(particles)) particles.Play();
        yield return _chargeTime;
        particles = chargingParticles;
        if (Alive(particles)) particles.Stop();
        StartSequence(Shoot());
    }

    private IEnumerator Shoot()
    {
        var muzzle = proyectileOrigin;
        var fx = GameManager.get.fxManager;
        if (Alive(muzzle) && Alive(fx))
        {
            var bolt = fx.MakeElectricProjectile(muzzle.Position);
            // The bolt is only a look: it flies on by itself and touches nothing.
            if (Alive(bolt)) bolt.TweenMove(bolt.Position + muzzle.Forward * BoltDistance, BoltTime);
        }
        yield return _breakDelay;
        GetDestroyed();
    }

    private void GetDestroyed()
    {
        var possessable = GetComponent<Possessable>();
        // Left in the scene: the release reads it, and nothing else needs removing it.
        var exit = new Node("unpossesPosition") { Position = Position + Node.Forward * UnpossessDistance };
        if (Alive(possessable))
        {
            possessable.UnPossess(exit);
            possessable.inmuneToPossesion = true;
            possessable.Enabled = false;
        }
        var outline = GetComponent<Outline>();
        if (Alive(outline)) outline.Enabled = false;
        var fx = GameManager.get.fxManager;
        if (Alive(fx)) fx.MakeBrokenExplosion(Position);
    }
}
