using Raylib_cs;
using Wisp.Engine;

namespace Wisp.Desktop;

/// <summary>
/// GPU meshes of the built-in shapes, centred as the shapes promise. Round shapes are small
/// indexed meshes of our own; box and planes come from Raylib.
/// </summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    public readonly Mesh Box = Raylib.GenMeshCube(1, 1, 1);
    public readonly Mesh Sphere = MeshBuilder.Capsule(0.5f, 0f, 12, 18);
    public readonly Mesh Capsule = MeshBuilder.Capsule(0.5f, 1f, 12, 18);
    public readonly Mesh Cylinder = MeshBuilder.Cylinder(0.5f, 2f, 18);
    public readonly Mesh Cone = MeshBuilder.Cone(0.5f, 1f, 18);
    public readonly Mesh Plane = Raylib.GenMeshPlane(10, 10, 1, 1);
    public readonly Mesh Tile = Raylib.GenMeshPlane(1, 1, 1, 1);

    // The tile lies in x-z facing +y; a quad stands in x-y facing -z.
    public static readonly Matrix4x4 QuadOffset = Matrix4x4.CreateRotationX(-MathF.PI / 2f);

    /// <summary>Whether a shape is closed (its back faces can be culled and it can carry a hull outline).</summary>
    public static bool IsClosed(PrimitiveShape s) => s is not (PrimitiveShape.Plane or PrimitiveShape.Quad);

    public void Dispose()
    {
        Raylib.UnloadMesh(Box);
        Raylib.UnloadMesh(Sphere);
        Raylib.UnloadMesh(Cylinder);
        Raylib.UnloadMesh(Capsule);
        Raylib.UnloadMesh(Cone);
        Raylib.UnloadMesh(Plane);
        Raylib.UnloadMesh(Tile);
    }
}
