using Wisp.Engine.Core;

namespace Wisp.Engine.Rendering;

/// <summary>
/// A line through points, solid or dotted, drawn as a flat ribbon facing the camera. Points are in
/// world space unless <see cref="useWorldSpace"/> is off, then in the node's space.
/// </summary>
public sealed class LineRenderer : Component
{
    public List<Vector3> positions = new();
    public bool useWorldSpace = true;
    public float width = 0.08f;
    public Color color = Color.White;

    /// <summary>Draws dashes of <see cref="dashLength"/> separated by gaps of <see cref="gapLength"/>.</summary>
    public bool dotted;
    public float dashLength = 0.2f;
    public float gapLength = 0.15f;

    /// <summary>Number of points; growing adds points at the origin, shrinking drops the last ones.</summary>
    public int positionCount
    {
        get => positions.Count;
        set
        {
            value = Math.Max(0, value);
            if (value < positions.Count) positions.RemoveRange(value, positions.Count - value);
            while (positions.Count < value) positions.Add(Vector3.Zero);
        }
    }

    public void SetPosition(int index, Vector3 point)
    {
        if (index >= positions.Count) positionCount = index + 1;
        positions[index] = point;
    }

    public Vector3 GetPosition(int index) => positions[index];

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        positionCount = points.Length;
        for (int i = 0; i < points.Length; i++) positions[i] = points[i];
    }

    /// <summary>A point in world space, whichever space the points are kept in.</summary>
    public Vector3 WorldPoint(int index) => useWorldSpace ? positions[index] : Node.TransformPoint(positions[index]);
}
