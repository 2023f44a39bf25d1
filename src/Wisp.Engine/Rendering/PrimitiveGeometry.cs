namespace Wisp.Engine;

/// <summary>
/// The triangles of the built-in shapes (see <see cref="PrimitiveShape"/> for their sizes), at a
/// level of detail: round shapes get more rings and slices as the detail rises, flat ones never
/// change. The drawing uploads these; particles and mesh explosions sample their surfaces.
/// </summary>
public static class PrimitiveGeometry
{
    /// <summary>Detail levels: <see cref="Low"/> for small or far things and surfaces, <see cref="Normal"/> for the rest.</summary>
    public const int Low = 0;
    public const int Normal = 1;

    private static readonly MeshSurface?[] Surfaces = new MeshSurface?[Enum.GetValues<PrimitiveShape>().Length];

    /// <summary>Rings and slices of round shapes at a detail level.</summary>
    public static (int Rings, int Slices) Resolution(int detail) => detail <= Low ? (Environment.GetEnvironmentVariable("WISP_LOW") == "1" ? (6, 10) : (8, 12)) : (12, 18);

    public static MeshData Build(PrimitiveShape shape, int detail = Normal)
    {
        var (rings, slices) = Resolution(detail);
        var b = new Builder();
        switch (shape)
        {
            case PrimitiveShape.Box: b.Box(); break;
            case PrimitiveShape.Sphere: b.Capsule(0.5f, 0f, rings, slices); break;
            case PrimitiveShape.Capsule: b.Capsule(0.5f, 1f, rings, slices); break;
            case PrimitiveShape.Cylinder: b.Cylinder(0.5f, 2f, slices); break;
            case PrimitiveShape.Cone: b.Cone(0.5f, 1f, slices); break;
            case PrimitiveShape.Plane: b.Plane(10f); break;
            case PrimitiveShape.Quad: b.Quad(); break;
            default: throw new ArgumentOutOfRangeException(nameof(shape), shape, null);
        }
        return b.ToMesh();
    }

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

    private sealed class Builder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uvs = new();
        private readonly List<int> _indices = new();

        public MeshData ToMesh() => new(_positions.ToArray(), _normals.ToArray(), _uvs.ToArray(), _indices.ToArray());

        private int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _positions.Add(p);
            _normals.Add(n);
            _uvs.Add(uv);
            return _positions.Count - 1;
        }

        // Winds each triangle so its face points the way its vertex normals do.
        private void Triangle(int a, int b, int c)
        {
            var pa = _positions[a];
            var face = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
            var outward = _normals[a] + _normals[b] + _normals[c];
            if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
            _indices.Add(a);
            _indices.Add(b);
            _indices.Add(c);
        }

        /// <summary>A surface turned about y through profile points (radius, height) with their (radial, up) normals, bottom to top.</summary>
        private void Lathe(ReadOnlySpan<(Vector2 Point, Vector2 Normal)> profile, int slices)
        {
            int start = _positions.Count;
            for (int i = 0; i < profile.Length; i++)
            {
                var (p, n) = profile[i];
                for (int j = 0; j <= slices; j++)
                {
                    float a = j * MathF.Tau / slices, c = MathF.Cos(a), s = MathF.Sin(a);
                    Vertex(new Vector3(p.X * c, p.Y, p.X * s), Vector3.Normalize(new Vector3(n.X * c, n.Y, n.X * s)),
                        new Vector2(j / (float)slices, 1f - i / (float)(profile.Length - 1)));
                }
            }
            for (int i = 0; i + 1 < profile.Length; i++)
                for (int j = 0; j < slices; j++)
                {
                    int a = start + i * (slices + 1) + j, b = a + slices + 1;
                    // The poles of a sphere collapse a ring to a point: skip the empty triangles there.
                    if (profile[i].Point.X > 1e-6f) Triangle(a, b + 1, a + 1);
                    if (profile[i + 1].Point.X > 1e-6f) Triangle(a, b, b + 1);
                }
        }

        private void Disc(float radius, float y, bool up, int slices)
        {
            var n = up ? Vector3.UnitY : -Vector3.UnitY;
            int centre = Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            for (int j = 0; j <= slices; j++)
            {
                float a = j * MathF.Tau / slices, c = MathF.Cos(a), s = MathF.Sin(a);
                Vertex(new Vector3(radius * c, y, radius * s), n, new Vector2(0.5f + 0.5f * c, 0.5f - 0.5f * s));
            }
            for (int j = 0; j < slices; j++) Triangle(centre, centre + 1 + j, centre + 2 + j);
        }

        public void Capsule(float radius, float straight, int rings, int slices)
        {
            int half = rings / 2;
            Span<(Vector2, Vector2)> profile = stackalloc (Vector2, Vector2)[2 * half + 2];
            int k = 0;
            for (int i = 0; i <= half; i++)
            {
                float a = -MathF.PI / 2 + i * (MathF.PI / 2) / half;
                var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
                profile[k++] = (new Vector2(radius * n.X, -straight / 2 + radius * n.Y), n);
            }
            for (int i = straight > 0 ? 0 : 1; i <= half; i++)
            {
                float a = i * (MathF.PI / 2) / half;
                var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
                profile[k++] = (new Vector2(radius * n.X, straight / 2 + radius * n.Y), n);
            }
            // Exact zeros at the poles keep the collapsed rings recognisable.
            profile[0].Item1.X = 0f;
            profile[k - 1].Item1.X = 0f;
            Lathe(profile[..k], slices);
        }

        public void Cylinder(float radius, float height, int slices)
        {
            var n = Vector2.UnitX;
            Lathe([(new Vector2(radius, -height / 2), n), (new Vector2(radius, height / 2), n)], slices);
            Disc(radius, height / 2, up: true, slices);
            Disc(radius, -height / 2, up: false, slices);
        }

        public void Cone(float radius, float height, int slices)
        {
            var n = Vector2.Normalize(new Vector2(height, radius));
            Lathe([(new Vector2(radius, -height / 2), n), (new Vector2(0.0001f, height / 2), n)], slices);
            Disc(radius, -height / 2, up: false, slices);
        }

        public void Box()
        {
            // Six faces of four vertices each, so every face is flat-shaded.
            Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
            foreach (var n in axes)
            {
                var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
                var v = Vector3.Cross(n, u);
                int a = Vertex((n - u - v) * 0.5f, n, new Vector2(0, 1));
                int b = Vertex((n + u - v) * 0.5f, n, new Vector2(1, 1));
                int c = Vertex((n + u + v) * 0.5f, n, new Vector2(1, 0));
                int d = Vertex((n - u + v) * 0.5f, n, new Vector2(0, 0));
                Triangle(a, b, c);
                Triangle(a, c, d);
            }
        }

        public void Plane(float size)
        {
            // Lying in x-z facing +y; a texture reads upright looking down with +z up the screen.
            float h = size / 2;
            int a = Vertex(new Vector3(-h, 0, -h), Vector3.UnitY, new Vector2(0, 1));
            int b = Vertex(new Vector3(h, 0, -h), Vector3.UnitY, new Vector2(1, 1));
            int c = Vertex(new Vector3(h, 0, h), Vector3.UnitY, new Vector2(1, 0));
            int d = Vertex(new Vector3(-h, 0, h), Vector3.UnitY, new Vector2(0, 0));
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public void Quad()
        {
            // Standing in x-y facing −z (towards a camera that looks along +z).
            var n = -Vector3.UnitZ;
            int a = Vertex(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 1));
            int b = Vertex(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 1));
            int c = Vertex(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 0));
            int d = Vertex(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 0));
            Triangle(a, b, c);
            Triangle(a, c, d);
        }
    }
}
