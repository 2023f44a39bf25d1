using Wisp.Engine.Core;

namespace Wisp.Engine.Cameras;

/// <summary>
/// A box, given by centre and size in its node's space (so it moves, turns and scales with the node),
/// that keeps the virtual cameras using it inside.
/// </summary>
public sealed class CameraConfiner : Component
{
    public Vector3 center;
    public Vector3 size = new(10f, 10f, 10f);

    /// <summary>Sets the box from a centre and size in world space, for an unrotated, unscaled node.</summary>
    public void SetWorldBounds(Vector3 worldCenter, Vector3 worldSize)
    {
        center = Node.InverseTransformPoint(worldCenter);
        size = MathUtil.SafeDivide(worldSize, Node.LossyScale);
    }

    /// <summary>The nearest point to <paramref name="world"/> inside the box.</summary>
    public Vector3 Confine(Vector3 world)
    {
        var half = Vector3.Abs(size) * 0.5f;
        var local = Node.InverseTransformPoint(world);
        var clamped = Vector3.Clamp(local, center - half, center + half);
        return clamped == local ? world : Node.TransformPoint(clamped);
    }

    /// <summary>Whether a world point lies inside the box (edges included, with a small tolerance).</summary>
    public bool Contains(Vector3 world)
    {
        var half = Vector3.Abs(size) * 0.5f + new Vector3(1e-4f);
        var d = Vector3.Abs(Node.InverseTransformPoint(world) - center);
        return d.X <= half.X && d.Y <= half.Y && d.Z <= half.Z;
    }
}
