using Wisp.Engine.Core;
using Wisp.Engine.Particles;

namespace Wisp.Engine.Rendering;

/// <summary>
/// Base of the drawn shapes: a primitive or a composite model from content, with the renderer's
/// own material. Drawing reads these fields; it never changes them. Its surface (the primitive's or
/// the model's triangles in the node's space) is what mesh-surface particles and mesh explosions use.
/// </summary>
public abstract class Renderer : Component, IMeshSurfaceSource
{
    /// <summary>The shape drawn when <see cref="model"/> is empty.</summary>
    public PrimitiveShape primitive = PrimitiveShape.Box;

    /// <summary>Resource path of a composite model ("Models/Person"); empty draws the primitive.</summary>
    public string model = "";

    /// <summary>This renderer's own material instance.</summary>
    public Material material = new();

    /// <summary>Draws a soft blob shadow on the floor under the renderer.</summary>
    public bool castShadow;

    /// <summary>Radius of the blob shadow in world units; 0 derives it from the node's scale.</summary>
    public float shadowRadius;

    /// <summary>The material (each renderer has its own, so this is the instance to change).</summary>
    public Material Material
    {
        get => material;
        set => material = value ?? new Material();
    }

    /// <summary>Whether the renderer is drawn this frame.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>
    /// The drawn triangles in the node's space: the composite model's parts, or the primitive. A model
    /// that cannot be read has none.
    /// </summary>
    public MeshSurface? Surface =>
        model.Length == 0 ? PrimitiveGeometry.SurfaceOf(primitive) : ModelLibrary.Current.Get(model)?.Surface;

    /// <summary>The material's main colour.</summary>
    public Color SurfaceColor => material.color;
}
