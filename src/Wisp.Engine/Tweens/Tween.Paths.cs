/*
 * Moves a node along a curve through waypoints, using distance covered rather than the raw curve
 * parameter. BeginPath runs when the tween starts: it fixes the first point and sums sampled
 * distances into _lengths. ApplyPath then asks PathAt for the point at an eased fraction of that
 * length; PathAt searches the table for a curve parameter, and PathPoint evaluates it. They share
 * _points from _pathFirst on, so _pathFirst must be set before segments are counted or sampled.
 */
using Wisp.Engine.Core;

namespace Wisp.Engine.Tweens;

// Paths through waypoints: the curve, its length and the point at a fraction of it.
public partial class Tween
{
    // ---- Paths ----

    private void BeginPath(Vector3 start)
    {
        // SetPath leaves slot 0 free for this. The relative loop begins at 1 so that the start is
        // not added to itself.
        _points[0] = start;
        if (_relative)
            for (int i = 1; i < _pointCount; i++) _points[i] += start;
        // A route authored from where the node stands need not start with a zero-length piece.
        _pathFirst = _pointCount > 1 && Vector3.DistanceSquared(_points[1], start) < 1e-10f ? 1 : 0;
        int count = _pointCount - _pathFirst;
        // A closed path has one more segment, from the last point back to the first: 4 points give
        // 3 segments open and 4 closed.
        int segments = count < 2 ? 0 : _closed ? count : count - 1;
        int samples = segments * _resolution + 1;
        if (_lengths.Length < samples) _lengths = new float[Math.Max(samples, _lengths.Length * 2)];
        _lengths[0] = 0f;
        var prev = PathPoint(0f);
        for (int s = 1; s < samples; s++)
        {
            var p = PathPoint(s / (float)_resolution);
            _lengths[s] = _lengths[s - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
        _pathLength = _lengths[samples - 1];
    }

    private int PathSegments
    {
        get
        {
            int count = _pointCount - _pathFirst;
            return count < 2 ? 0 : _closed ? count : count - 1;
        }
    }

    private Vector3 PathControl(int i)
    {
        int count = _pointCount - _pathFirst;
        // The second remainder handles negative indices: with 4 points, -1 becomes 3. An open path
        // repeats its end points instead.
        if (_closed) i = ((i % count) + count) % count;
        else i = Math.Clamp(i, 0, count - 1);
        return _points[_pathFirst + i];
    }

    /// <summary>The point at curve parameter g: segment index plus the fraction along it.</summary>
    private Vector3 PathPoint(float g)
    {
        int segments = PathSegments;
        if (segments == 0) return _points[_pathFirst];
        // At the very end g equals segments; the cap keeps the last segment with u = 1.
        int seg = Math.Min((int)g, segments - 1);
        float u = g - seg;
        var p1 = PathControl(seg);
        var p2 = PathControl(seg + 1);
        if (_pathType == PathType.Linear) return Vector3.Lerp(p1, p2, u);
        var p0 = PathControl(seg - 1);
        var p3 = PathControl(seg + 2);
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    /// <summary>The point at a fraction of the path's length.</summary>
    private Vector3 PathAt(float fraction)
    {
        int segments = PathSegments;
        if (segments == 0 || _pathLength <= 0f) return _points[_pathFirst] + _pathOffset;
        float target = MathUtil.Clamp01(fraction) * _pathLength;
        int last = segments * _resolution;
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] <= target) lo = mid;
            else hi = mid;
        }
        float span = _lengths[hi] - _lengths[lo];
        // Coinciding samples have no span between them, so the division is skipped.
        float f = span > 0f ? (target - _lengths[lo]) / span : 0f;
        return PathPoint((lo + MathUtil.Clamp01(f)) / _resolution) + _pathOffset;
    }

    private void ApplyPath(float e)
    {
        var n = _node!;
        var pos = PathAt(e);
        n.Position = pos;
        if (_lookAhead < 0f) return;
        float step = _reversed ? -_lookAhead : _lookAhead;
        float ahead = e + step;
        // Wraps past the seam: 0.95 plus 0.1 looks at 0.05.
        if (_closed) ahead -= MathF.Floor(ahead);
        var dir = PathAt(ahead) - pos;
        if (dir.LengthSquared() < 1e-10f) dir = pos - PathAt(e - step); // at an open end: keep the last heading
        if (dir.LengthSquared() < 1e-10f) return;
        n.Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
    }
}
