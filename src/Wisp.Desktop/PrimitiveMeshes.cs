using Raylib_cs;
using Wisp.Engine;

namespace Wisp.Desktop;

/// <summary>
/// GPU meshes of the built-in shapes, each with the offset that centres it as the shapes promise
/// (the generated cylinder and cone stand on their base). A capsule is a cylinder and two spheres.
/// </summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    public readonly Mesh Box = Raylib.GenMeshCube(1, 1, 1);
    public readonly Mesh Sphere = Raylib.GenMeshSphere(0.5f, 16, 24);
    public readonly Mesh Cylinder = Raylib.GenMeshCylinder(0.5f, 2f, 24);
    public readonly Mesh CapsuleBody = Raylib.GenMeshCylinder(0.5f, 1f, 24);
    public readonly Mesh Cone = Raylib.GenMeshCone(0.5f, 1f, 24);
    public readonly Mesh Plane = Raylib.GenMeshPlane(10, 10, 1, 1);
    public readonly Mesh Tile = Raylib.GenMeshPlane(1, 1, 1, 1);

    public static readonly Matrix4x4 CylinderOffset = Matrix4x4.CreateTranslation(0, -1f, 0);
    public static readonly Matrix4x4 CapsuleBodyOffset = Matrix4x4.CreateTranslation(0, -0.5f, 0);
    public static readonly Matrix4x4 CapsuleTop = Matrix4x4.CreateTranslation(0, 0.5f, 0);
    public static readonly Matrix4x4 CapsuleBottom = Matrix4x4.CreateTranslation(0, -0.5f, 0);
    public static readonly Matrix4x4 ConeOffset = Matrix4x4.CreateTranslation(0, -0.5f, 0);

    // The tile lies in x-z facing +y; a quad stands in x-y facing -z.
    public static readonly Matrix4x4 QuadOffset = Matrix4x4.CreateRotationX(-MathF.PI / 2f);

    /// <summary>Whether a shape is closed (its back faces can be culled and it can carry a hull outline).</summary>
    public static bool IsClosed(PrimitiveShape s) => s is not (PrimitiveShape.Plane or PrimitiveShape.Quad);

    public void Dispose()
    {
        Raylib.UnloadMesh(Box);
        Raylib.UnloadMesh(Sphere);
        Raylib.UnloadMesh(Cylinder);
        Raylib.UnloadMesh(CapsuleBody);
        Raylib.UnloadMesh(Cone);
        Raylib.UnloadMesh(Plane);
        Raylib.UnloadMesh(Tile);
    }
}
