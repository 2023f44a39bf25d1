using Wisp.Engine.Core;
using Wisp.Engine.Services;
using Wisp.Game.Core;

namespace Wisp.Game.Hazards.Explosions;

/// <summary>A barrel that blows up in a fire explosion; a blast sets it off, so barrels go off in chains.</summary>
public class ExplosiveBarrel : Component
{
    private bool _exploded;

    /// <summary>Disappears into a fire explosion one unit above it.</summary>
    public void Explode()
    {
        // Two blasts reaching it in one step would otherwise make two explosions of one barrel.
        if (_exploded) return;
        _exploded = true;
        Node.SetActive(false);
        var fx = GameManager.get.fxManager;
        if (Alive(fx)) fx.MakeExplosion(Position + Vector3.UnitY);
        Haptics.Current.MediumImpact();
        var ghost = GameManager.get.currentMainCharacter;
        if (Alive(ghost)) ghost.DisablePosesssionDotline();
    }
}
