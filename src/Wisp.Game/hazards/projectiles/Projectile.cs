using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;
using Wisp.Game.Npc;

namespace Wisp.Game.Hazards.Projectiles;

/// <summary>The projectile that hurts the boss robot: it bursts on the boss and is spent.</summary>
public class Projectile : Component
{
    public ParticleSystem? onHitParticles;

    public override void OnTriggerEnter(Collider other)
    {
        var boss = other.Node.GetComponent<BossRobotBehaviour>();
        if (!Alive(boss)) return;
        var position = Node.Position;
        var effect = onHitParticles;
        if (Alive(effect)) Objects.Instantiate(effect, position, effect.Node.Rotation);
        Node.SetActive(false);
        boss.GetHit(position);
    }
}
