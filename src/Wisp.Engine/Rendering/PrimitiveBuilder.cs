namespace Wisp.Engine.Rendering;

/// <summary>
/// Builds the triangles of the built-in shapes for <see cref="PrimitiveGeometry"/>: turned surfaces,
/// discs, the box, the plane and the quad, each triangle wound to face the way its normals do.
/// </summary>
internal sealed class PrimitiveBuilder(bool compact)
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

    /// <summary>
    /// A surface turned about y through profile points (radius, height) with their (radial, up)
    /// normals, bottom to top. Compact surfaces share the seam's vertices and meet at the poles in
    /// one vertex: fewer vertices to shade, but a texture wraps badly across the seam.
    /// </summary>
    private void Lathe(ReadOnlySpan<(Vector2 Point, Vector2 Normal)> profile, int slices, bool compact)
    {
        var starts = new int[profile.Length];
        var poles = new bool[profile.Length];
        for (int i = 0; i < profile.Length; i++)
        {
            var (p, n) = profile[i];
            starts[i] = _positions.Count;
            poles[i] = compact && p.X == 0f;
            float v = 1f - i / (float)(profile.Length - 1);
            if (poles[i])
            {
                Vertex(new Vector3(0f, p.Y, 0f), new Vector3(0f, MathF.Sign(n.Y), 0f), new Vector2(0.5f, v));
                continue;
            }
            int columns = compact ? slices : slices + 1;
            for (int j = 0; j < columns; j++)
            {
                float a = j * MathF.Tau / slices, c = MathF.Cos(a), s = MathF.Sin(a);
                Vertex(new Vector3(p.X * c, p.Y, p.X * s), Vector3.Normalize(new Vector3(n.X * c, n.Y, n.X * s)), new Vector2(j / (float)slices, v));
            }
        }
        int At(int ring, int column) => poles[ring] ? starts[ring] : starts[ring] + (compact ? column % slices : column);
        for (int i = 0; i + 1 < profile.Length; i++)
            for (int j = 0; j < slices; j++)
            {
                int a = At(i, j), a1 = At(i, j + 1), b = At(i + 1, j), b1 = At(i + 1, j + 1);
                // The poles of a sphere collapse a ring to a point: no empty triangles there.
                if (profile[i].Point.X > 1e-6f) Triangle(a, b1, a1);
                if (profile[i + 1].Point.X > 1e-6f) Triangle(a, b, b1);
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
        Lathe(profile[..k], slices, compact);
    }

    public void Cylinder(float radius, float height, int slices)
    {
        var n = Vector2.UnitX;
        Lathe([(new Vector2(radius, -height / 2), n), (new Vector2(radius, height / 2), n)], slices, compact);
        Disc(radius, height / 2, up: true, slices);
        Disc(radius, -height / 2, up: false, slices);
    }

    public void Cone(float radius, float height, int slices)
    {
        var n = Vector2.Normalize(new Vector2(height, radius));
        Lathe([(new Vector2(radius, -height / 2), n), (new Vector2(0.0001f, height / 2), n)], slices, compact);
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

    /// <summary>
    /// The box with its faces cut into a grid: <paramref name="nx"/>, <paramref name="ny"/> and
    /// <paramref name="nz"/> cells along x, y and z. Light worked out per vertex then follows a
    /// point light across a big face as closely as per pixel, at a fraction of the cost.
    /// </summary>
    public void GridBox(int nx, int ny, int nz)
    {
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int cu = Cells(u, nx, ny, nz), cv = Cells(v, nx, ny, nz);
            int first = _positions.Count;
            for (int j = 0; j <= cv; j++)
            {
                float tv = j / (float)cv;
                for (int i = 0; i <= cu; i++)
                {
                    float tu = i / (float)cu;
                    // The same corners and texture corners as the plain box's face, cut evenly.
                    Vertex((n + u * (2f * tu - 1f) + v * (2f * tv - 1f)) * 0.5f, n, new Vector2(tu, 1f - tv));
                }
            }
            for (int j = 0; j < cv; j++)
            {
                for (int i = 0; i < cu; i++)
                {
                    int a = first + j * (cu + 1) + i;
                    int b = a + 1, d = a + cu + 1, c = d + 1;
                    Triangle(a, b, c);
                    Triangle(a, c, d);
                }
            }
        }
    }

    /// <summary>The plane (see <see cref="Plane"/>) cut into <paramref name="nx"/> by <paramref name="nz"/> cells, for light worked out per vertex.</summary>
    public void GridPlane(float size, int nx, int nz)
    {
        nx = Math.Max(1, nx);
        nz = Math.Max(1, nz);
        float h = size / 2;
        for (int j = 0; j <= nz; j++)
        {
            float tz = j / (float)nz;
            for (int i = 0; i <= nx; i++)
            {
                float tx = i / (float)nx;
                Vertex(new Vector3(-h + size * tx, 0, -h + size * tz), Vector3.UnitY, new Vector2(tx, 1f - tz));
            }
        }
        for (int j = 0; j < nz; j++)
        {
            for (int i = 0; i < nx; i++)
            {
                int a = j * (nx + 1) + i;
                int b = a + 1, d = a + nx + 1, c = d + 1;
                Triangle(a, b, c);
                Triangle(a, c, d);
            }
        }
    }

    private static int Cells(Vector3 axis, int nx, int ny, int nz) =>
        Math.Max(1, MathF.Abs(axis.X) > 0.5f ? nx : MathF.Abs(axis.Y) > 0.5f ? ny : nz);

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
