namespace Wisp.Game.Hazards.Projectiles;

/// <summary>A shooter that <see cref="ChargeAndFire"/> drives: it charges, fires and pauses while it keeps attacking.</summary>
public interface IChargingShooter
{
    /// <summary>False once the shooter is told to stop (or runs out of shots).</summary>
    bool KeepAttacking { get; }

    /// <summary>Starts aiming and the charge's show (glow, pose); returns how long the charge lasts.</summary>
    float BeginCharge();

    /// <summary>Ends the charge's show.</summary>
    void EndCharge();

    /// <summary>Fires one shot (with its sound); returns how long to wait before the next charge.</summary>
    float Fire();
}
