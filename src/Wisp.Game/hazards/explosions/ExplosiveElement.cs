using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Engine.Services;
using Wisp.Game.Core;

namespace Wisp.Game.Hazards.Explosions;

/// <summary>Something that blows up in a fire explosion when hit by something with the right tag.</summary>
public class ExplosiveElement : Component
{
    public string? collisionTag;

    private bool _exploded;

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.collider.Tag == collisionTag) Explode();
    }

    /// <summary>Disappears into a fire explosion one unit above it.</summary>
    public void Explode()
    {
        if (_exploded) return;
        _exploded = true;
        Node.SetActive(false);
        var fx = GameManager.get.fxManager;
        if (Alive(fx)) fx.MakeExplosion(Position + Vector3.UnitY);
        Haptics.Current.HeavyImpact();
    }
}
