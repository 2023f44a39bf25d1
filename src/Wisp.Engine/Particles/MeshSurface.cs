using Wisp.Engine.Services;

namespace Wisp.Engine.Particles;

/// <summary>
/// Triangles of a mesh in its node's local space, for emitting on the surface and breaking into
/// fragments. Points are picked with probability proportional to triangle area.
/// </summary>
public sealed class MeshSurface
{
    private readonly Vector3[] _vertices;
    private readonly int[] _triangles;
    private readonly float[] _cumulativeArea;

    public MeshSurface(Vector3[] vertices, int[] triangles)
    {
        if (triangles.Length == 0 || triangles.Length % 3 != 0) throw new ArgumentException("Triangles come in threes and there must be at least one.", nameof(triangles));
        foreach (int i in triangles)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Triangle index {i} is outside the {vertices.Length} vertices.", nameof(triangles));
        _vertices = vertices;
        _triangles = triangles;
        _cumulativeArea = new float[triangles.Length / 3];
        float total = 0f;
        for (int t = 0; t < _cumulativeArea.Length; t++)
        {
            var (a, b, c) = Triangle(t);
            total += 0.5f * Vector3.Cross(b - a, c - a).Length();
            _cumulativeArea[t] = total;
        }
        Area = total;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = (min, max);
    }

    public int TriangleCount => _cumulativeArea.Length;
    public float Area { get; }
    public (Vector3 Min, Vector3 Max) Bounds { get; }

    public (Vector3 A, Vector3 B, Vector3 C) Triangle(int index) =>
        (_vertices[_triangles[index * 3]], _vertices[_triangles[index * 3 + 1]], _vertices[_triangles[index * 3 + 2]]);

    /// <summary>A unit cube centred on the origin, scaled to a size: the stand-in when a node has no mesh.</summary>
    public static MeshSurface Box(Vector3 size)
    {
        var h = size * 0.5f;
        var v = new Vector3[8];
        for (int i = 0; i < 8; i++) v[i] = new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
        int[] tris =
        {
            0, 2, 1, 1, 2, 3, // -z
            4, 5, 6, 5, 7, 6, // +z
            0, 1, 4, 1, 5, 4, // -y
            2, 6, 3, 3, 6, 7, // +y
            0, 4, 2, 2, 4, 6, // -x
            1, 3, 5, 3, 7, 5, // +x
        };
        return new MeshSurface(v, tris);
    }

    /// <summary>A random point on the surface with the outward normal of its triangle.</summary>
    public (Vector3 Point, Vector3 Normal) Sample(RandomService random)
    {
        float pick = random.Range(0f, Area);
        int lo = 0, hi = _cumulativeArea.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_cumulativeArea[mid] < pick) lo = mid + 1;
            else hi = mid;
        }
        var (a, b, c) = Triangle(lo);
        float u = random.Value, w = random.Value;
        if (u + w > 1f) { u = 1f - u; w = 1f - w; }
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        return (a + (b - a) * u + (c - a) * w, len > 1e-9f ? n / len : Vector3.UnitY);
    }
}
