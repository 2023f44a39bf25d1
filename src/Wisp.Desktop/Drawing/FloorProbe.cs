using Wisp.Engine.Physics;

namespace Wisp.Desktop.Drawing;

/// <summary>
/// Finds the floor under a point for the drawing (blob shadows, vision fans): the nearest solid
/// collider straight below, triggers ignored. The ray starts a little above the point, so a body's
/// own collider, which holds the start, is not taken for the floor. Allocates nothing once warm.
/// </summary>
public sealed class FloorProbe
{
    public const float StartAbove = 0.05f;
    public const float Reach = 50f;

    private readonly List<RaycastHit> _hits = new(16);

    /// <summary>The height of the floor under a point, or null when nothing solid is below it.</summary>
    public float? Below(Vector3 at)
    {
        Physics.RaycastAll(at + new Vector3(0f, StartAbove, 0f), -Vector3.UnitY, _hits, Reach, Physics.DefaultRaycastLayers, TriggerHits.Ignore);
        float? floor = _hits.Count > 0 ? _hits[0].point.Y : null;
        _hits.Clear();
        return floor;
    }
}
