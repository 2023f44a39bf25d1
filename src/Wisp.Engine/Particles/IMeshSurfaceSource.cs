using Wisp.Engine.Core;

namespace Wisp.Engine.Particles;

/// <summary>
/// Implemented by drawing components that have a mesh (mesh and skinned mesh renderers), so that
/// particles can be emitted on it and a mesh explosion can break it up.
/// </summary>
public interface IMeshSurfaceSource
{
    /// <summary>The node whose transform places the surface.</summary>
    Node Node { get; }

    /// <summary>The mesh in the node's local space, or null when there is none yet.</summary>
    MeshSurface? Surface { get; }

    /// <summary>The main colour of the material, for fragments.</summary>
    Color SurfaceColor { get; }
}
