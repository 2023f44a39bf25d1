/*
 * Converts mesh data into separate arrays once, in the constructor, leaving the source arrays
 * unchanged.
 */
using Wisp.Engine.Rendering;

namespace Wisp.Desktop.Drawing;

/// <summary>
/// A shape's triangles in the drawing's right-handed space: z mirrored, every triangle wound back to
/// face outwards, ready for the GPU.
/// </summary>
internal sealed class DrawingMesh
{
    public DrawingMesh(MeshData data)
    {
        // Indices are cast to ushort below, so the count is checked first: 65535 vertices give a
        // highest valid index of 65534.
        if (data.VertexCount > ushort.MaxValue) throw new ArgumentException("A drawing mesh holds at most 65535 vertices.", nameof(data));
        Positions = new Vector3[data.VertexCount];
        Normals = new Vector3[data.VertexCount];
        // Mirroring z does not affect texture coordinates, so they are copied as they are.
        Uvs = (Vector2[])data.Uvs.Clone();
        for (int i = 0; i < data.VertexCount; i++)
        {
            var p = data.Positions[i];
            var n = data.Normals[i];
            Positions[i] = new Vector3(p.X, p.Y, -p.Z);
            Normals[i] = new Vector3(n.X, n.Y, -n.Z);
        }
        Indices = new ushort[data.Indices.Length];
        for (int t = 0; t < data.TriangleCount; t++)
        {
            // Mirroring one axis reverses the winding, so each triangle's last two corners swap:
            // 4, 5, 6 becomes 4, 6, 5.
            Indices[3 * t] = (ushort)data.Indices[3 * t];
            Indices[3 * t + 1] = (ushort)data.Indices[3 * t + 2];
            Indices[3 * t + 2] = (ushort)data.Indices[3 * t + 1];
        }
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public ushort[] Indices { get; }

    public int VertexCount => Positions.Length;
}
