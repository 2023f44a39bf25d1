using Wisp.Engine.Documents;

namespace Wisp.Engine.Particles;

/// <summary>A number of particles emitted at once at a time (seconds) of each cycle; documents give it as { "Time": t, "Count": n }.</summary>
public record struct ParticleBurst([property: Data] float Time, [property: Data, DataLimit(0, ParticleSystem.MaxParticlesLimit, Clamp = true)] int Count);
