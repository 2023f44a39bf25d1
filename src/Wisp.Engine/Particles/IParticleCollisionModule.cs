namespace Wisp.Engine.Particles;

/// <summary>
/// The hook for particle collisions and triggers against colliders, called once per simulation step
/// of a system whose collision or trigger reporting is on. A module may change velocities, or end a
/// particle by setting its remaining lifetime to 0. Register one as a runtime service to serve every
/// system, or set <see cref="ParticleSystem.CollisionModule"/> for one.
/// </summary>
public interface IParticleCollisionModule
{
    void Step(ParticleSystem system, Span<Particle> particles, float dt);
}
