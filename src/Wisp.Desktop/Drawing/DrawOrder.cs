namespace Wisp.Desktop.Drawing;

/// <summary>How a pass orders its surfaces before they are cut into runs of one draw call each.</summary>
internal enum DrawOrder
{
    /// <summary>By mesh and texture, near to far inside each (opaque: few calls, little overdraw).</summary>
    ByMesh,

    /// <summary>Far to near (transparent), a new run wherever the mesh or texture changes.</summary>
    BackToFront,
}
