using Wisp.Engine.Core;
using Wisp.Engine.Events;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;

namespace Wisp.Game.Effects;

/// <summary>Raises an event the first time its particles enter one of their trigger volumes, then switches itself off.</summary>
public class ParticleContactEvents : Component
{
    public GameEvent OnTiggerContact = new();
    public List<Particle> enter = new();
    public ParticleSystem? ps;

    public override void Awake()
    {
        if (!Alive(ps)) ps = GetComponent<ParticleSystem>();
        if (Alive(ps)) ps.onParticleTriggerEnter.AddListener(OnParticleTrigger);
    }

    public override void OnDestroy()
    {
        if (Alive(ps)) ps.onParticleTriggerEnter.RemoveListener(OnParticleTrigger);
    }

    /// <summary>Particles entered <paramref name="volume"/> this step.</summary>
    public void OnParticleTrigger(Collider volume)
    {
        // Several volumes entered in one step still make one contact: the first disables the rest.
        if (!IsActiveAndEnabled) return;
        Enabled = false;
        OnTiggerContact.Invoke();
    }
}
