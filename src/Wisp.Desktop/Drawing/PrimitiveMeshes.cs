using Raylib_cs;
using Wisp.Engine;

namespace Wisp.Desktop;

/// <summary>
/// GPU meshes of the built-in shapes at three levels of detail. A mesh is named by an index:
/// <see cref="IndexOf"/> gives it for a shape and a detail level; flat shapes have one mesh for both.
/// Flat shapes come last, so opaque drawing ordered by mesh lays the big floor after the things on it.
/// </summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    // Drawing order: solid shapes first, flat ones last.
    private static readonly PrimitiveShape[] Order =
        [PrimitiveShape.Box, PrimitiveShape.Sphere, PrimitiveShape.Capsule, PrimitiveShape.Cylinder, PrimitiveShape.Cone, PrimitiveShape.Quad, PrimitiveShape.Plane];

    public const int Count = 7 * PrimitiveGeometry.Levels;

    private readonly Mesh[] _meshes = new Mesh[Count];
    private readonly bool[] _uploaded = new bool[Count];
    private static readonly int[] Slot = BuildSlots();

    public PrimitiveMeshes()
    {
        foreach (var shape in Order)
        {
            for (int detail = PrimitiveGeometry.Low; detail <= PrimitiveGeometry.Normal; detail++)
            {
                int i = IndexOf(shape, detail);
                if (detail < PrimitiveGeometry.Normal && !HasDetail(shape)) continue;
                _meshes[i] = MeshUploader.Upload(new DrawingMesh(PrimitiveGeometry.Build(shape, detail)));
                _uploaded[i] = true;
            }
            // Flat and boxy shapes look the same at every detail: the coarser indices share the one mesh.
            int normal = IndexOf(shape, PrimitiveGeometry.Normal);
            for (int detail = PrimitiveGeometry.Low; detail < PrimitiveGeometry.Normal; detail++)
            {
                int i = IndexOf(shape, detail);
                if (_uploaded[i]) continue;
                _meshes[i] = _meshes[normal];
            }
        }
    }

    private static int[] BuildSlots()
    {
        var slots = new int[Order.Length];
        for (int i = 0; i < Order.Length; i++) slots[(int)Order[i]] = i;
        return slots;
    }

    /// <summary>Whether a shape has a coarser mesh for small things.</summary>
    public static bool HasDetail(PrimitiveShape s) => s is not (PrimitiveShape.Box or PrimitiveShape.Plane or PrimitiveShape.Quad);

    public static int IndexOf(PrimitiveShape shape, int detail) =>
        Slot[(int)shape] * PrimitiveGeometry.Levels + Math.Clamp(detail, PrimitiveGeometry.Low, PrimitiveGeometry.Normal);

    public Mesh this[int index] => _meshes[index];

    /// <summary>Whether a shape is closed (its back faces can be culled and it can carry a hull outline).</summary>
    public static bool IsClosed(PrimitiveShape s) => s is not (PrimitiveShape.Plane or PrimitiveShape.Quad);

    /// <summary>Whether the mesh at an index is closed.</summary>
    public static bool IsClosed(int index) => IsClosed(Order[index / PrimitiveGeometry.Levels]);

    public void Dispose()
    {
        for (int i = 0; i < Count; i++)
            if (_uploaded[i]) Raylib.UnloadMesh(_meshes[i]);
    }
}
