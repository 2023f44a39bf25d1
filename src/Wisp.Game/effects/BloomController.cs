using Wisp.Engine.Core;

namespace Wisp.Game.Effects;

/// <summary>Settings of a bloom burst on explosions; the burst itself is not drawn.</summary>
public class BloomController : Component
{
    public float bloomIntensityOnExplosion = 3f;
    public float bloomRadiusOnExplosion = 8f;
    public float explosionTime = 1.5f;
    public float explosionDuration = 2f;

    /// <summary>Kept for the level wiring that calls it; it has no effect.</summary>
    public void DoSuperBloom() { }
}
