using Wisp.Engine.Core;

namespace Wisp.Engine.Cameras;

/// <summary>
/// A smooth curve through waypoints (Catmull-Rom, passing through every waypoint), laid out in its
/// node's space. Positions along it are measured in waypoint units, world distance or normalised
/// 0..1. A looped path closes back to its first waypoint and wraps positions past its end; an open
/// one clamps them.
/// </summary>
public sealed class SmoothPath : Component
{
    /// <summary>The waypoints; after editing elements in place call <see cref="InvalidateDistanceCache"/>.</summary>
    public PathWaypoint[] Waypoints = Array.Empty<PathWaypoint>();

    /// <summary>Whether the path closes from the last waypoint back to the first.</summary>
    public bool Looped;

    /// <summary>Samples per segment for measuring distance.</summary>
    public int Resolution = 20;

    // Distance table: cumulative world distance at evenly spaced waypoint-unit samples, with what it was built from.
    private float[] _distances = Array.Empty<float>();
    private bool _tableValid;
    private Matrix4x4 _tableMatrix;
    private PathWaypoint[]? _tableWaypoints;
    private int _tableCount;
    private bool _tableLooped;
    private int _tableResolution;

    private PathWaypoint[] Points => Waypoints ?? Array.Empty<PathWaypoint>();
    private int Samples => Math.Max(1, Resolution);

    /// <summary>Forgets the measured distances after waypoints were edited in place.</summary>
    public void InvalidateDistanceCache() => _tableValid = false;

    /// <summary>Largest position in waypoint units: the waypoint count when looped, one less when open.</summary>
    public float MaxUnit => Points.Length == 0 ? 0f : Looped ? Points.Length : Points.Length - 1;

    /// <summary>World length of the path.</summary>
    public float PathLength
    {
        get
        {
            EnsureTable();
            return _distances.Length == 0 ? 0f : _distances[^1];
        }
    }

    // ---- Positions in any unit ----

    public Vector3 EvaluatePositionAtUnit(float pos, PathUnits units) => EvaluatePosition(ToPathUnits(pos, units));
    public Vector3 EvaluateTangentAtUnit(float pos, PathUnits units) => EvaluateTangent(ToPathUnits(pos, units));
    public Quaternion EvaluateOrientationAtUnit(float pos, PathUnits units) => EvaluateOrientation(ToPathUnits(pos, units));

    /// <summary>World position at a distance from the start.</summary>
    public Vector3 EvaluatePositionAtDistance(float distance) => EvaluatePositionAtUnit(distance, PathUnits.Distance);

    /// <summary>World tangent (not normalised) at a distance from the start.</summary>
    public Vector3 EvaluateTangentAtDistance(float distance) => EvaluateTangentAtUnit(distance, PathUnits.Distance);

    /// <summary>Orientation at a distance: forward along the path, up near the node's up, turned by the waypoints' roll.</summary>
    public Quaternion EvaluateOrientationAtDistance(float distance) => EvaluateOrientationAtUnit(distance, PathUnits.Distance);

    /// <summary>Distance wrapped into the path for a looped path, clamped to 0..length for an open one.</summary>
    public float StandardizeDistance(float distance)
    {
        float len = PathLength;
        if (len <= 0f) return 0f;
        if (Looped) return MathUtil.Repeat(distance, len);
        return Math.Clamp(distance, 0f, len);
    }

    /// <summary>Waypoint units for a position in the given units.</summary>
    public float ToPathUnits(float pos, PathUnits units)
    {
        switch (units)
        {
            case PathUnits.PathUnits:
                return StandardizeUnit(pos);
            case PathUnits.Normalized:
                return DistanceToUnits(StandardizeDistanceNormalized(pos) * PathLength);
            default:
                return DistanceToUnits(StandardizeDistance(pos));
        }
    }

    /// <summary>World distance from the start of a position in waypoint units.</summary>
    public float UnitsToDistance(float pathUnits)
    {
        EnsureTable();
        if (_distances.Length < 2) return 0f;
        float u = StandardizeUnit(pathUnits) * Samples;
        int i = Math.Min((int)u, _distances.Length - 2);
        return _distances[i] + (_distances[i + 1] - _distances[i]) * (u - i);
    }

    // ---- Positions in waypoint units ----

    /// <summary>World position at a position in waypoint units.</summary>
    public Vector3 EvaluatePosition(float pathUnits) => Node.TransformPoint(LocalPosition(pathUnits));

    /// <summary>World tangent at a position in waypoint units.</summary>
    public Vector3 EvaluateTangent(float pathUnits)
    {
        var n = Points.Length;
        if (n < 2) return Node.Forward;
        var world = Node.LocalToWorld;
        return Vector3.TransformNormal(LocalTangent(pathUnits), world);
    }

    /// <summary>Orientation at a position in waypoint units.</summary>
    public Quaternion EvaluateOrientation(float pathUnits)
    {
        var tangent = EvaluateTangent(pathUnits);
        var rot = tangent.LengthSquared() < 1e-10f ? Node.Rotation : MathUtil.LookRotation(tangent, Node.Up);
        float roll = Roll(pathUnits);
        return roll == 0f ? rot : Quaternion.Normalize(rot * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * MathUtil.Deg2Rad));
    }

    // ---- Curve ----

    private float StandardizeUnit(float u)
    {
        float max = MaxUnit;
        if (max <= 0f) return 0f;
        return Looped ? MathUtil.Repeat(u, max) : Math.Clamp(u, 0f, max);
    }

    private float StandardizeDistanceNormalized(float t) => Looped ? MathUtil.Repeat(t, 1f) : MathUtil.Clamp01(t);

    private void Segment(float pathUnits, out int i, out float t)
    {
        float u = StandardizeUnit(pathUnits);
        int segments = Looped ? Points.Length : Points.Length - 1;
        i = Math.Min((int)MathF.Floor(u), segments - 1);
        t = u - i;
    }

    private Vector3 Point(int index)
    {
        int n = Points.Length;
        if (Looped) return Points[((index % n) + n) % n].position;
        // Open ends are extended by reflection so the curve leaves the end waypoints smoothly.
        if (index < 0) return 2f * Points[0].position - Points[Math.Min(1, n - 1)].position;
        if (index >= n) return 2f * Points[n - 1].position - Points[Math.Max(n - 2, 0)].position;
        return Points[index].position;
    }

    private Vector3 LocalPosition(float pathUnits)
    {
        int n = Points.Length;
        if (n == 0) return Vector3.Zero;
        if (n == 1) return Points[0].position;
        Segment(pathUnits, out int i, out float t);
        var p0 = Point(i - 1);
        var p1 = Point(i);
        var p2 = Point(i + 1);
        var p3 = Point(i + 2);
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private Vector3 LocalTangent(float pathUnits)
    {
        Segment(pathUnits, out int i, out float t);
        var p0 = Point(i - 1);
        var p1 = Point(i);
        var p2 = Point(i + 1);
        var p3 = Point(i + 2);
        return 0.5f * ((p2 - p0) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * t + 3f * (3f * p1 - p0 - 3f * p2 + p3) * t * t);
    }

    private float Roll(float pathUnits)
    {
        int n = Points.Length;
        if (n == 0) return 0f;
        if (n == 1) return Points[0].roll;
        Segment(pathUnits, out int i, out float t);
        float a = Points[i % n].roll;
        float b = Points[(i + 1) % n].roll;
        return a + MathUtil.WrapAngle(b - a) * t;
    }

    private float DistanceToUnits(float distance)
    {
        EnsureTable();
        if (_distances.Length < 2) return 0f;
        // Binary search for the sample interval holding the distance.
        int lo = 0, hi = _distances.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_distances[mid] <= distance) lo = mid;
            else hi = mid;
        }
        float span = _distances[hi] - _distances[lo];
        float f = span > 1e-9f ? (distance - _distances[lo]) / span : 0f;
        return (lo + f) / Samples;
    }

    private void EnsureTable()
    {
        var m = Node.LocalToWorld;
        var points = Points;
        if (_tableValid && m == _tableMatrix && ReferenceEquals(points, _tableWaypoints) && points.Length == _tableCount
            && Looped == _tableLooped && Samples == _tableResolution) return;
        _tableMatrix = m;
        _tableWaypoints = points;
        _tableCount = points.Length;
        _tableLooped = Looped;
        _tableResolution = Samples;
        _tableValid = true;
        int n = points.Length;
        if (n < 2)
        {
            _distances = n == 0 ? Array.Empty<float>() : new[] { 0f };
            return;
        }
        int samples = (int)MaxUnit * Samples + 1;
        if (_distances.Length != samples) _distances = new float[samples];
        var prev = Vector3.Transform(LocalPosition(0f), m);
        _distances[0] = 0f;
        for (int k = 1; k < samples; k++)
        {
            // The last sample sits exactly on the end (or, looped, back on the start).
            float u = k == samples - 1 ? MaxUnit : k / (float)Samples;
            var p = Vector3.Transform(k == samples - 1 && Looped ? LocalPosition(0f) : LocalPosition(u), m);
            _distances[k] = _distances[k - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
    }

    /// <summary>
    /// Moves the path off its node onto a new root node at the same world pose, so the route stays
    /// where it was laid out however the node (a walking character) moves; returns the new path.
    /// </summary>
    public SmoothPath DetachToWorld()
    {
        var copy = CopyToWorld();
        Destroy(this);
        return copy;
    }

    /// <summary>A copy of the path on a new root node at the same world pose; this path stays as it is.</summary>
    public SmoothPath CopyToWorld()
    {
        var holder = new Node(Node.Name + " Path")
        {
            LocalPosition = Node.Position,
            LocalRotation = Node.Rotation,
            LocalScale = Node.LossyScale,
        };
        var copy = holder.AddComponent<SmoothPath>();
        copy.Waypoints = (PathWaypoint[])Waypoints.Clone();
        copy.Looped = Looped;
        copy.Resolution = Resolution;
        return copy;
    }
}
