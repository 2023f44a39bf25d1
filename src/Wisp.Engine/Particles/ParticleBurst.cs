namespace Wisp.Engine;

/// <summary>A number of particles emitted at once at a time (seconds) of each cycle.</summary>
public record struct ParticleBurst(float Time, int Count);
