using System.Collections;
using Wisp.Engine.Sequences;
using Wisp.Game.Core;

namespace Wisp.Game.Hazards.Projectiles;

/// <summary>
/// The loop the charging shooters share: charge, fire unless told to stop meanwhile, pause, and
/// again while the shooter keeps attacking, until the level ends.
/// </summary>
public static class ChargeAndFire
{
    /// <summary>The loop as a timed sequence; the two waits are its own (or the shooter's, when its loops share them).</summary>
    public static IEnumerator Loop(IChargingShooter shooter, WaitSeconds charge, WaitSeconds pause)
    {
        while (shooter.KeepAttacking)
        {
            charge.Duration = shooter.BeginCharge();
            yield return charge;

            shooter.EndCharge();
            if (!shooter.KeepAttacking) yield break;
            pause.Duration = shooter.Fire();
            yield return pause;

            if (GameManager.get.levelEnded) yield break;
        }
    }
}
