namespace Wisp.Engine.Rendering;

/// <summary>A rigid shape: a primitive or a composite model that moves with its node.</summary>
public sealed class MeshRenderer : Renderer
{
}
