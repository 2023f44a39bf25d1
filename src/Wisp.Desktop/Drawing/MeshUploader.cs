/*
 * Flattens a DrawingMesh into the unmanaged buffers of a Raylib mesh and sends them to the GPU,
 * handing back a mesh that its holder has to unload.
 */
using Raylib_cs;

namespace Wisp.Desktop.Drawing;

/// <summary>Copies drawing-space triangles into a GPU mesh.</summary>
internal static class MeshUploader
{
    public static unsafe Mesh Upload(DrawingMesh data)
    {
        var mesh = new Mesh(data.VertexCount, data.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        // Vertex i fills three floats of positions and normals but two of texture coordinates:
        // vertex 2 goes to slots 6, 7, 8 and to 4, 5.
        for (int i = 0; i < data.VertexCount; i++)
        {
            var p = data.Positions[i];
            var n = data.Normals[i];
            mesh.Vertices[3 * i] = p.X;
            mesh.Vertices[3 * i + 1] = p.Y;
            mesh.Vertices[3 * i + 2] = p.Z;
            mesh.Normals[3 * i] = n.X;
            mesh.Normals[3 * i + 1] = n.Y;
            mesh.Normals[3 * i + 2] = n.Z;
            mesh.TexCoords[2 * i] = data.Uvs[i].X;
            mesh.TexCoords[2 * i + 1] = data.Uvs[i].Y;
        }
        for (int i = 0; i < data.Indices.Length; i++) mesh.Indices[i] = data.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
