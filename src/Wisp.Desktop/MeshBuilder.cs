using Raylib_cs;

namespace Wisp.Desktop;

/// <summary>
/// Builds small indexed meshes of round shapes (shapes turned about the y axis). The software
/// renderer shades each vertex on the drawing thread, so few, shared vertices keep frames short.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<int> _indices = new();

    /// <summary>A surface turned about y through profile points (radius, height) with their (radial, up) normals, bottom to top.</summary>
    public MeshBuilder Lathe(ReadOnlySpan<(Vector2 Point, Vector2 Normal)> profile, int slices)
    {
        int start = _positions.Count;
        for (int i = 0; i < profile.Length; i++)
        {
            var (p, n) = profile[i];
            for (int j = 0; j <= slices; j++)
            {
                float a = j * MathF.Tau / slices, c = MathF.Cos(a), s = MathF.Sin(a);
                _positions.Add(new Vector3(p.X * c, p.Y, p.X * s));
                _normals.Add(Vector3.Normalize(new Vector3(n.X * c, n.Y, n.X * s)));
                _uvs.Add(new Vector2(j / (float)slices, 1f - i / (float)(profile.Length - 1)));
            }
        }
        for (int i = 0; i + 1 < profile.Length; i++)
            for (int j = 0; j < slices; j++)
            {
                int a = start + i * (slices + 1) + j, b = a + slices + 1;
                Triangle(a, b, b + 1);
                Triangle(a, b + 1, a + 1);
            }
        return this;
    }

    /// <summary>A flat disc at a height facing up or down.</summary>
    public MeshBuilder Disc(float radius, float y, bool up, int slices)
    {
        int centre = _positions.Count;
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        _positions.Add(new Vector3(0, y, 0));
        _normals.Add(n);
        _uvs.Add(new Vector2(0.5f, 0.5f));
        for (int j = 0; j <= slices; j++)
        {
            float a = j * MathF.Tau / slices;
            _positions.Add(new Vector3(radius * MathF.Cos(a), y, radius * MathF.Sin(a)));
            _normals.Add(n);
            _uvs.Add(new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
        }
        for (int j = 0; j < slices; j++) Triangle(centre, centre + 1 + j, centre + 2 + j);
        return this;
    }

    // Faces are wound counter-clockwise seen from outside, whichever order the caller gave.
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

    /// <summary>Copies the geometry into a GPU mesh.</summary>
    public unsafe Mesh Upload()
    {
        var mesh = new Mesh(_positions.Count, _indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        for (int i = 0; i < _positions.Count; i++)
        {
            mesh.Vertices[3 * i] = _positions[i].X;
            mesh.Vertices[3 * i + 1] = _positions[i].Y;
            mesh.Vertices[3 * i + 2] = _positions[i].Z;
            mesh.Normals[3 * i] = _normals[i].X;
            mesh.Normals[3 * i + 1] = _normals[i].Y;
            mesh.Normals[3 * i + 2] = _normals[i].Z;
            mesh.TexCoords[2 * i] = _uvs[i].X;
            mesh.TexCoords[2 * i + 1] = _uvs[i].Y;
        }
        for (int i = 0; i < _indices.Count; i++) mesh.Indices[i] = (ushort)_indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>A sphere of a radius centred at the origin, or two hemispheres apart by a straight middle (a capsule).</summary>
    public static Mesh Capsule(float radius, float straight, int rings, int slices)
    {
        var profile = new List<(Vector2, Vector2)>();
        int half = rings / 2;
        for (int i = 0; i <= half; i++)
        {
            float a = -MathF.PI / 2 + i * (MathF.PI / 2) / half;
            profile.Add((new Vector2(radius * MathF.Cos(a), -straight / 2 + radius * MathF.Sin(a)), new Vector2(MathF.Cos(a), MathF.Sin(a))));
        }
        for (int i = straight > 0 ? 0 : 1; i <= half; i++)
        {
            float a = i * (MathF.PI / 2) / half;
            profile.Add((new Vector2(radius * MathF.Cos(a), straight / 2 + radius * MathF.Sin(a)), new Vector2(MathF.Cos(a), MathF.Sin(a))));
        }
        return new MeshBuilder().Lathe(profile.ToArray(), slices).Upload();
    }

    /// <summary>A capped cylinder centred at the origin.</summary>
    public static Mesh Cylinder(float radius, float height, int slices)
    {
        var n = Vector2.UnitX;
        return new MeshBuilder()
            .Lathe([(new Vector2(radius, -height / 2), n), (new Vector2(radius, height / 2), n)], slices)
            .Disc(radius, height / 2, up: true, slices)
            .Disc(radius, -height / 2, up: false, slices)
            .Upload();
    }

    /// <summary>A cone standing on its base, centred at the origin, point up.</summary>
    public static Mesh Cone(float radius, float height, int slices)
    {
        var n = Vector2.Normalize(new Vector2(height, radius));
        return new MeshBuilder()
            .Lathe([(new Vector2(radius, -height / 2), n), (new Vector2(0.0001f, height / 2), n)], slices)
            .Disc(radius, -height / 2, up: false, slices)
            .Upload();
    }
}
