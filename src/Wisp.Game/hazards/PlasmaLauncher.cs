namespace Wisp.Game;

/// <summary>A guard's plasma gun: glows while it charges and fires a shot at a target.</summary>
public class PlasmaLauncher : Component
{
    /// <summary>Starts the charging glow.</summary>
    public virtual void BeginCharging() { }

    /// <summary>Ends the charging glow.</summary>
    public virtual void StopCharging() { }

    /// <summary>Fires one shot at the target.</summary>
    public virtual void Shoot(Node? target) { }
}
