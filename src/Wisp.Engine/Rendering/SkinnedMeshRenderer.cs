namespace Wisp.Engine.Rendering;

/// <summary>
/// A character's body: a composite model whose parts the drawing may pose procedurally (bob, sway)
/// from the node's animation state. Same fields as a mesh renderer.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
}
