using Wisp.Game.Hazards.Projectiles;

namespace Wisp.Game.Tests.Npc;

/// <summary>A weapon that counts how often it is switched on and off.</summary>
public class CountingWeapon : Weapon
{
    public int fired;
    public int stopped;

    public override void FireWeapon() => fired++;

    public override void StopWeapon() => stopped++;
}
