using Raylib_cs;
using Wisp.Engine.Rendering;

namespace Wisp.Desktop.Drawing;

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

    /// <summary>Grid boxes come in 1, 2, 4 ... 32 cells along each axis.</summary>
    public const int GridSteps = 6;

    /// <summary>Largest cells of a grid box, in world units: point lights lit per vertex stay round at this spacing.</summary>
    public const float GridCell = 1f;

    private const int GridBoxes = Count;
    private const int GridPlanes = GridBoxes + GridSteps * GridSteps * GridSteps;

    /// <summary>Every mesh index: the shapes', then the grid boxes', then the grid planes'.</summary>
    public const int AllCount = GridPlanes + GridSteps * GridSteps;

    private readonly Mesh[] _meshes = new Mesh[AllCount];
    private readonly bool[] _uploaded = new bool[AllCount];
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

    /// <summary>
    /// The mesh index of a box of a world size cut into cells of at most <see cref="GridCell"/>
    /// (up to 32 a side); the mesh is made the first time a size asks for it.
    /// </summary>
    public int GridBox(Vector3 size)
    {
        int sx = Step(size.X), sy = Step(size.Y), sz = Step(size.Z);
        int index = GridBoxes + (sx * GridSteps + sy) * GridSteps + sz;
        if (!_uploaded[index])
        {
            _meshes[index] = MeshUploader.Upload(new DrawingMesh(PrimitiveGeometry.GridBox(1 << sx, 1 << sy, 1 << sz)));
            _uploaded[index] = true;
        }
        return index;
    }

    /// <summary>As <see cref="GridBox"/>, for a plane of a world size along x and z.</summary>
    public int GridPlane(float sizeX, float sizeZ)
    {
        int sx = Step(sizeX), sz = Step(sizeZ);
        int index = GridPlanes + sx * GridSteps + sz;
        if (!_uploaded[index])
        {
            _meshes[index] = MeshUploader.Upload(new DrawingMesh(PrimitiveGeometry.GridPlane(1 << sx, 1 << sz)));
            _uploaded[index] = true;
        }
        return index;
    }

    // The power of two of cells that keeps them at most a grid cell long.
    private static int Step(float length)
    {
        int step = 0;
        while (step < GridSteps - 1 && length > GridCell * (1 << step)) step++;
        return step;
    }

    /// <summary>Whether a shape is closed (its back faces can be culled and it can carry a hull outline).</summary>
    public static bool IsClosed(PrimitiveShape s) => s is not (PrimitiveShape.Plane or PrimitiveShape.Quad);

    /// <summary>Whether the mesh at an index is closed.</summary>
    public static bool IsClosed(int index) => index >= GridPlanes ? false : index >= GridBoxes || IsClosed(Order[index / PrimitiveGeometry.Levels]);

    public void Dispose()
    {
        for (int i = 0; i < AllCount; i++)
            if (_uploaded[i]) Raylib.UnloadMesh(_meshes[i]);
    }
}
