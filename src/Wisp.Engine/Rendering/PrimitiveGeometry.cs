using Wisp.Engine.Particles;

namespace Wisp.Engine.Rendering;

/// <summary>
/// The triangles of the built-in shapes (see <see cref="PrimitiveShape"/> for their sizes), at a
/// level of detail: round shapes get more rings and slices as the detail rises, flat ones never
/// change. The drawing uploads these; particles and mesh explosions sample their surfaces.
/// </summary>
public static class PrimitiveGeometry
{
    /// <summary>Detail levels: <see cref="Low"/> for tiny or far things and for surfaces, <see cref="Medium"/> for small ones, <see cref="Normal"/> for the rest.</summary>
    public const int Low = 0;
    public const int Medium = 1;
    public const int Normal = 2;
    public const int Levels = 3;

    private static readonly MeshSurface?[] Surfaces = new MeshSurface?[Enum.GetValues<PrimitiveShape>().Length];

    /// <summary>Rings and slices of round shapes at a detail level.</summary>
    public static (int Rings, int Slices) Resolution(int detail) => detail switch
    {
        <= Low => (6, 10),
        Medium => (8, 12),
        _ => (12, 18),
    };

    public static MeshData Build(PrimitiveShape shape, int detail = Normal)
    {
        var (rings, slices) = Resolution(detail);
        var b = new PrimitiveBuilder(compact: detail < Normal);
        switch (shape)
        {
            case PrimitiveShape.Box: b.Box(); break;
            case PrimitiveShape.Sphere: b.Capsule(0.5f, 0f, rings, slices); break;
            case PrimitiveShape.Capsule: b.Capsule(0.5f, 1f, rings, slices); break;
            case PrimitiveShape.Cylinder: b.Cylinder(0.5f, 2f, slices); break;
            case PrimitiveShape.Cone: b.Cone(0.5f, 1f, slices); break;
            case PrimitiveShape.Plane: b.Plane(PlaneSize); break;
            case PrimitiveShape.Quad: b.Quad(); break;
            default: throw new ArgumentOutOfRangeException(nameof(shape), shape, null);
        }
        return b.ToMesh();
    }

    /// <summary>The unit box with its faces cut into a grid of the given cells along x, y and z (see <see cref="PrimitiveShape.Box"/>).</summary>
    public static MeshData GridBox(int nx, int ny, int nz)
    {
        var b = new PrimitiveBuilder(compact: false);
        b.GridBox(nx, ny, nz);
        return b.ToMesh();
    }

    /// <summary>The plane (see <see cref="PrimitiveShape.Plane"/>) cut into a grid of the given cells along x and z.</summary>
    public static MeshData GridPlane(int nx, int nz)
    {
        var b = new PrimitiveBuilder(compact: false);
        b.GridPlane(PlaneSize, nx, nz);
        return b.ToMesh();
    }

    /// <summary>The side of the plane shape in world units before scaling.</summary>
    public const float PlaneSize = 10f;

    /// <summary>The low-detail surface of a shape, built once and shared.</summary>
    public static MeshSurface SurfaceOf(PrimitiveShape shape)
    {
        int i = (int)shape;
        if ((uint)i >= (uint)Surfaces.Length) throw new ArgumentOutOfRangeException(nameof(shape), shape, null);
        return Surfaces[i] ??= Build(shape, Low).ToSurface();
    }

    /// <summary>Radius of a sphere around the shape's centre that holds all of it.</summary>
    public static float BoundingRadius(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => 0.8661f,
        PrimitiveShape.Sphere => 0.5f,
        PrimitiveShape.Capsule or PrimitiveShape.Cylinder => 1.1181f,
        PrimitiveShape.Cone => 0.7071f,
        PrimitiveShape.Plane => 7.0711f,
        PrimitiveShape.Quad => 0.7071f,
        _ => 1f,
    };

    /// <summary>Half the height of a shape along its own y axis (where a hanging limb is held).</summary>
    public static float HalfHeight(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Capsule or PrimitiveShape.Cylinder => 1f,
        PrimitiveShape.Plane => 0f,
        _ => 0.5f,
    };
}
