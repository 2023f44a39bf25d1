using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Engine.Vision;

namespace Wisp.Desktop.Drawing;

/// <summary>
/// The shape of a vision cone's fan on the floor: rim points from one edge of the view to the other,
/// each as far as the cone sees in that direction (its radius, or less where an obstacle on its
/// obstacle layers stands in the way), and the colour it is drawn in.
/// </summary>
internal static class VisionFan
{
    public const int MaxPoints = 61;

    /// <summary>The colour of a fan that sees something.</summary>
    public static readonly Color Alarm = new(1f, 0.16f, 0.12f, 0.45f);

    /// <summary>
    /// Fills <paramref name="rim"/> with the rim at a floor height, left edge first, and returns how
    /// many points it holds: 0 for a cone that sees nothing at all.
    /// </summary>
    public static int Build(VisionCone cone, float floorY, Span<Vector3> rim)
    {
        float radius = cone.viewRadius;
        float angle = Math.Clamp(cone.viewAngle, 0f, 360f);
        if (!(radius > 0f) || !(angle > 0f) || rim.Length < 5) return 0;
        var node = cone.Node;
        var eye = node.Position;
        var f = node.Forward;
        var flat = new Vector3(f.X, 0f, f.Z);
        if (flat.LengthSquared() < 1e-8f)
        {
            // Looking straight down or up: the node's up on the floor says which way it faces.
            var u = node.Up;
            flat = new Vector3(u.X, 0f, u.Z);
            if (flat.LengthSquared() < 1e-8f) flat = Vector3.UnitZ;
        }
        flat = Vector3.Normalize(flat);
        float heading = MathF.Atan2(flat.X, flat.Z);
        // An even number of segments puts a ray straight ahead.
        int segments = Math.Clamp((int)MathF.Ceiling(angle / 12f) * 2, 4, (Math.Min(rim.Length, MaxPoints) - 1) & ~1);
        float half = angle * 0.5f * MathUtil.Deg2Rad;
        bool clip = cone.obstacleMask.value != 0;
        for (int i = 0; i <= segments; i++)
        {
            float a = heading - half + (2f * half) * i / segments;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            float reach = radius;
            if (clip && Physics.Raycast(eye, dir, out var hit, radius, cone.obstacleMask, TriggerHits.Ignore)) reach = hit.distance;
            rim[i] = new Vector3(eye.X + dir.X * reach, floorY, eye.Z + dir.Z * reach);
        }
        return segments + 1;
    }

    /// <summary>The fan's colour: its own, or alarm red (never fainter than the alarm) while it sees something.</summary>
    public static Color ColorOf(VisionCone cone)
    {
        var c = cone.color;
        if (!cone.seesSomething) return c;
        var tinted = Color.Lerp(c, Alarm, 0.85f);
        return tinted with { A = MathF.Max(c.A, Alarm.A) };
    }
}
