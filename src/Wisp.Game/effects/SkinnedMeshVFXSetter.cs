using Wisp.Engine.Core;
using Wisp.Engine.Particles;
using Wisp.Engine.Rendering;

namespace Wisp.Game.Effects;

/// <summary>An effect that takes the shape of a character's skin (the overpower glow).</summary>
public class SkinnedMeshVFXSetter : Component
{
    private const int BurstCount = 100;

    public ParticleSystem? particle;

    /// <summary>Shapes the particles on the given skin and bursts 100 of them at once.</summary>
    public void SetSkin(SkinnedMeshRenderer? renderer)
    {
        var system = particle;
        if (!Alive(system)) return;
        if (Alive(renderer))
        {
            system.shape = ParticleShape.MeshSurface;
            // Renderers that can give their surface shape the particles on it.
            Renderer skin = renderer;
            if (skin is IMeshSurfaceSource mesh) system.SetShapeMesh(mesh);
        }
        system.Emit(BurstCount);
    }
}
