using Wisp.Engine.Particles;

namespace Wisp.Engine.Rendering;

/// <summary>
/// Indexed triangles with a normal and a texture coordinate per vertex, in a shape's own space.
/// Triangles wind so that the cross product of (b − a) and (c − a) points out of the shape.
/// </summary>
public sealed class MeshData
{
    public MeshData(Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices)
    {
        if (normals.Length != positions.Length || uvs.Length != positions.Length)
            throw new ArgumentException("Every vertex needs a position, a normal and a texture coordinate.");
        if (indices.Length == 0 || indices.Length % 3 != 0)
            throw new ArgumentException("Triangles come in threes and there must be at least one.", nameof(indices));
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public int[] Indices { get; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>The triangles as a surface to sample.</summary>
    public MeshSurface ToSurface() => new(Positions, Indices);
}
