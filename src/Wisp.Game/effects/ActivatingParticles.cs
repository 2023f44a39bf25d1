using Wisp.Engine.Core;
using Wisp.Engine.Particles;
using Wisp.Game.Hazards.Mechanisms;

namespace Wisp.Game.Effects;

/// <summary>
/// Particles that fill a mechanism's gauge where they hit it, one step at most every
/// <see cref="countdown"/> seconds however many particles arrive.
/// </summary>
public class ActivatingParticles : Component
{
    public float countdown = 0.2f;
    public bool canKeepAdding = true;

    private ParticleSystem? system;
    private double reopenAt = double.PositiveInfinity;

    public override void Awake()
    {
        system = GetComponent<ParticleSystem>();
        if (Alive(system)) system.onParticleCollision.AddListener(OnParticleCollision);
    }

    public override void OnDestroy()
    {
        if (Alive(system)) system.onParticleCollision.RemoveListener(OnParticleCollision);
    }

    public override void Update()
    {
        // A timestamp instead of a timed sequence per count: a steady stream allocates nothing.
        if (Runtime.Current.Time.TimeAsDouble < reopenAt) return;
        reopenAt = double.PositiveInfinity;
        canKeepAdding = true;
    }

    /// <summary>One of the particles hit <paramref name="other"/>.</summary>
    public void OnParticleCollision(Node other)
    {
        if (!IsActiveAndEnabled || !canKeepAdding) return;
        var activator = other.GetComponent<MechanismActivator>();
        if (!Alive(activator)) return;
        activator.IncreaseCount();
        canKeepAdding = false;
        reopenAt = Runtime.Current.Time.TimeAsDouble + countdown;
    }
}
