namespace Wisp.Engine;

/// <summary>
/// Base of the drawn shapes: a primitive or a composite model from content, with the renderer's
/// own material. Drawing reads these fields; it never changes them.
/// </summary>
public abstract class Renderer : Component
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
}
