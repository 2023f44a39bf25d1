using System.Collections;
using Wisp.Engine.Core;
using Wisp.Engine.Particles;
using Wisp.Engine.Sequences;
using Wisp.Game.Effects;
using Wisp.Game.Hazards.Explosions;
using Wisp.Game.Player;

namespace Wisp.Game.Hazards.Triggers;

/// <summary>A scripted transformation: panels spark, a light blinks, a dome glows, an object bursts and an animal becomes possessable.</summary>
public class ScenarioChanger : Component
{
    public ParticleSystem? panelsParticles;
    public ParticleSystem? domeParticles;
    public BlinkLight? blinker;
    public Possessable? possesableAnimal;
    public CustomExploder? fracturedObj;

    /// <summary>Seconds before the panels spark.</summary>
    public const float PanelsDelay = 0.2f;

    /// <summary>Seconds from the panels to the blink and the dome.</summary>
    public const float DomeDelay = 0.75f;

    /// <summary>Seconds from the dome to the burst.</summary>
    public const float BurstDelay = 0.1f;

    /// <summary>Seconds from the burst until the animal can be possessed.</summary>
    public const float AnimalDelay = 0.1f;

    /// <summary>Runs the transformation; returns at once.</summary>
    public void MakePhaseOne() => StartSequence(PhaseOneSequence());

    private IEnumerator PhaseOneSequence()
    {
        yield return Wait.Seconds(PanelsDelay);
        Burst(panelsParticles);
        yield return Wait.Seconds(DomeDelay);
        if (Alive(blinker)) blinker.DoBlink();
        Burst(domeParticles);
        yield return Wait.Seconds(BurstDelay);
        var fractured = fracturedObj;
        if (Alive(fractured)) fractured.CustomExplosion(fractured.Position);
        yield return Wait.Seconds(AnimalDelay);
        if (Alive(possesableAnimal)) possesableAnimal.inmuneToPossesion = false;
    }

    private static void Burst(ParticleSystem? particles)
    {
        if (!Alive(particles)) return;
        particles.Node.SetActive(true);
        particles.Play();
    }
}
