using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Physics;
using Wisp.Engine.Services;
using Wisp.Game.Cameras;
using Wisp.Game.Hazards.Projectiles;

namespace Wisp.Game.Player;

/// <summary>
/// A possessed scarecrow: it stands still and turns on its post toward the point the finger holds, and attacks at
/// a fixed interval; its attack animation throws the projectile.
/// </summary>
public class ControllableScareCrow : ControllableEntity
{
    public float shotInterval = 0.5f;
    public float timeToNextShot;
    public BlackHoleProjectile? projectile;
    public Node? shotOrigin;
    public float proyVelocity = 5f;
    public float projectileSpawnDelay = 1f;
    public LayerMask raycastMask;
    public RaycastHit rayHit;

    /// <summary>How far the aiming ray reaches.</summary>
    public const float AimDistance = 100f;

    public override void FixedUpdate()
    {
        if (!isBeingControlled || !TouchHeld(out var touch)) return;
        var camera = CameraManager.MainCamera();
        if (camera is null) return;
        var ray = camera.ScreenPointToRay(touch.Position);
        if (!Physics.Raycast(ray, out rayHit, AimDistance, raycastMask)) return;
        // It turns on its post: a point on the ground ahead of a perched crow (a throw led ahead of it)
        // must not tip the scarecrow forward and fling the puff into the ground.
        var toward = rayHit.point - BodyPosition;
        toward.Y = 0f;
        TurnToward(toward);
    }

    // The attack timer replaces the release on lifting the finger.
    public override void Update()
    {
        if (!isBeingControlled) return;
        timeToNextShot -= Time.DeltaTime;
        if (timeToNextShot <= 0f) DoReleaseAction();
    }

    /// <summary>The attack animation, and the timer starts again.</summary>
    public override void DoReleaseAction()
    {
        base.DoReleaseAction();
        timeToNextShot = shotInterval;
    }

    /// <summary>Called by the attack animation: a projectile leaves the muzzle along the scarecrow's facing.</summary>
    public void InstantiateAndShoot()
    {
        Haptics.Current.LightImpact();
        if (!Alive(projectile) || !Alive(shotOrigin)) return;
        var shot = Objects.Instantiate(projectile, shotOrigin.Position, Quaternion.Identity);
        shot.SetVelocity(Node.Forward * proyVelocity);
    }
}
