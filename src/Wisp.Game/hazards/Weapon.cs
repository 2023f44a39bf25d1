namespace Wisp.Game;

/// <summary>A weapon a character carries on a child node, switched on and off by the character.</summary>
public class Weapon : Component
{
    /// <summary>Switches the weapon on.</summary>
    public virtual void FireWeapon() { }

    /// <summary>Switches the weapon off.</summary>
    public virtual void StopWeapon() { }
}
