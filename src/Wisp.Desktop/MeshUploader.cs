using Raylib_cs;
using Wisp.Engine;

namespace Wisp.Desktop;

/// <summary>
/// Copies engine triangles into a GPU mesh. The engine's space is left-handed and the drawing's
/// right-handed, so z is mirrored and every triangle's winding turned back to face outwards.
/// </summary>
internal static class MeshUploader
{
    public static unsafe Mesh Upload(MeshData data)
    {
        if (data.VertexCount > ushort.MaxValue) throw new ArgumentException("A GPU mesh holds at most 65535 vertices.", nameof(data));
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        for (int i = 0; i < data.VertexCount; i++)
        {
            var p = data.Positions[i];
            var n = data.Normals[i];
            mesh.Vertices[3 * i] = p.X;
            mesh.Vertices[3 * i + 1] = p.Y;
            mesh.Vertices[3 * i + 2] = -p.Z;
            mesh.Normals[3 * i] = n.X;
            mesh.Normals[3 * i + 1] = n.Y;
            mesh.Normals[3 * i + 2] = -n.Z;
            mesh.TexCoords[2 * i] = data.Uvs[i].X;
            mesh.TexCoords[2 * i + 1] = data.Uvs[i].Y;
        }
        var idx = data.Indices;
        for (int t = 0; t < data.TriangleCount; t++)
        {
            mesh.Indices[3 * t] = (ushort)idx[3 * t];
            mesh.Indices[3 * t + 1] = (ushort)idx[3 * t + 2];
            mesh.Indices[3 * t + 2] = (ushort)idx[3 * t + 1];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
