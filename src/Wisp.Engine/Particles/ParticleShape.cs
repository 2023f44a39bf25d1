namespace Wisp.Engine.Particles;

/// <summary>Where particles are born and which way they start. Cone, hemisphere and box face the node's +z.</summary>
public enum ParticleShape
{
    Sphere,
    Hemisphere,
    Cone,
    Box,
    MeshSurface,
}
