namespace Wisp.Desktop;

/// <summary>One primitive to draw this frame, gathered from the scene graph: its instance data, which mesh and texture it needs, its distance and whether it is small on the picture.</summary>
internal struct DrawItem
{
    public GpuInstance Instance;
    public int Mesh;
    public uint Texture;
    public float Depth;

    /// <summary>Small on the picture: lit per vertex only.</summary>
    public bool Small;
}
