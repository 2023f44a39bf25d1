using Wisp.Engine.Cameras;
using Wisp.Engine.Core;

namespace Wisp.Engine.UI;

/// <summary>
/// Conversions between screen points and interface rectangles. With no camera the rectangle is on a
/// screen-space canvas (world space is screen pixels, seen straight along +z); with a camera the
/// rectangle is anywhere in the world and the screen point is cast as a ray from that camera.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>Where the screen point meets the rectangle's plane in world space; false when the ray runs along the plane or away from it.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var ray = camera is null
            ? new Ray(new Vector3(screenPoint, rect.position.Z - 1f), Vector3.UnitZ)
            : camera.ScreenPointToRay(screenPoint);
        var normal = rect.Node.Forward;
        var origin = rect.position;
        float denom = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(denom) < 1e-6f)
        {
            worldPoint = default;
            return false;
        }
        float t = Vector3.Dot(origin - ray.Origin, normal) / denom;
        if (camera is not null && t < 0f)
        {
            worldPoint = default;
            return false;
        }
        worldPoint = ray.GetPoint(t);
        return true;
    }

    /// <summary>The screen point in the rectangle's local coordinates (origin at its pivot); false when it cannot be projected.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world))
        {
            localPoint = default;
            return false;
        }
        var local = rect.Node.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>Whether the screen point falls inside the rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.rect.Contains(local);
}
