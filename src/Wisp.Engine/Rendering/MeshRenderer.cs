namespace Wisp.Engine;

/// <summary>A rigid shape: a primitive or a composite model that moves with its node.</summary>
public sealed class MeshRenderer : Renderer
{
}
