using Wisp.Engine.Animation;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Events;
using Wisp.Engine.Particles;
using Wisp.Engine.Sequences;
using Wisp.Engine.Tweens;
using Wisp.Game.Core;
using Wisp.Game.Hazards.Projectiles;

namespace Wisp.Game.Npc;

/// <summary>
/// A boss's minion: once started it charges and fires black holes at the ghost, a fixed number of
/// shots, then announces that it is out of them; a level event can make it jump away and vanish.
/// </summary>
public class MinionBehaviour : ChargingShooter<BlackHoleProjectile>
{
    /// <summary>How far above the ghost's position a shot aims.</summary>
    public const float AimHeight = 1f;

    private readonly Action _hide;

    public MinionBehaviour() => _hide = Hide;

    public override void Start()
    {
        var ghost = GameManager.get.currentMainCharacter;
        targetPlayer = Alive(ghost) ? ghost.Node : null;
        chargingParticles = GetComponentInChildren<ParticleSystem>(includeInactive: true);
        selfAnimator = GetComponent<Animator>();
    }

    protected override void FireShot() => Shoot();

    private void Shoot()
    {
        currentNShots++;
        // The count is never reset: every later start fires one shot and runs out again.
        if (currentNShots >= maxNShots) RunOutOfShots();
        if (Alive(selfAnimator)) selfAnimator.SetTrigger("Attack");

        var template = projectile;
        if (!Alive(template)) return;
        var origin = Alive(chargingParticles) ? chargingParticles.Node.Position : Position;
        var shot = Objects.Instantiate(template, origin, Quaternion.Identity);
        var aimed = targetPlayer;
        if (!Alive(aimed)) return;
        var direction = MathUtil.NormalizedOrZero(aimed.Position + AimHeight * Vector3.UnitY - origin);
        shot.SetVelocity(direction * proyVelocity);
    }

    /// <summary>Level-wired: the minion turns to the point, jumps onto it in one second and vanishes.</summary>
    public void DoJumpIntoPoint(Node point)
    {
        if (!Alive(point)) return;
        var at = point.Position;
        Node.TweenLookAt(at, 0.1f);
        Node.TweenJump(at, 3f, 1, 1f).OnComplete(_hide);
    }

    private void Hide() => Node.SetActive(false);
}
