using Wisp.Engine.Core;
using Wisp.Engine.Events;
using Wisp.Engine.Particles;
using Wisp.Game.Npc;

namespace Wisp.Game.Effects;

/// <summary>Particles that break the detector robots they hit, and tell when enough of them are broken.</summary>
public class BotDestroyingParticles : Component
{
    public List<SimpleDetectorBotBehaviour> destroyedBots = new();
    public int nRobots = 3;
    public GameEvent onAllRobotsBroken = new();

    private ParticleSystem? system;

    public override void Awake()
    {
        system = GetComponent<ParticleSystem>();
        if (Alive(system)) system.onParticleCollision.AddListener(OnParticleCollision);
    }

    public override void OnDestroy()
    {
        if (Alive(system)) system.onParticleCollision.RemoveListener(OnParticleCollision);
    }

    /// <summary>One of the particles hit <paramref name="other"/>.</summary>
    public void OnParticleCollision(Node other)
    {
        if (!IsActiveAndEnabled) return;
        var bot = other.GetComponent<SimpleDetectorBotBehaviour>();
        if (!Alive(bot) || destroyedBots.Contains(bot)) return;
        bot.BreakRobot();
        destroyedBots.Add(bot);
        if (destroyedBots.Count >= nRobots) onAllRobotsBroken.Invoke();
    }
}
