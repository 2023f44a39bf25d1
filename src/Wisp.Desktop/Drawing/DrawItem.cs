namespace Wisp.Desktop.Drawing;

/// <summary>One primitive to draw this frame, gathered from the scene graph: its instance data, which mesh and texture it needs, its distance and whether it is small on the picture.</summary>
internal struct DrawItem
{
    public GpuInstance Instance;
    public int Mesh;
    public uint Texture;
    public float Depth;

    /// <summary>Small on the picture (or a big box cut into a grid): lit per vertex only.</summary>
    public bool Small;

    /// <summary>Which of the frame's point lights can reach it (bit n: light n); the others add nothing.</summary>
    public byte Lights;
}
