using Wisp.Engine.Core;

namespace Wisp.Engine.Cameras;

/// <summary>
/// The engine camera: a perspective view from its node along +z. Screen points are pixels with the
/// origin at the bottom left; the screen size comes from the input model.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.2f, 0.2f, 0.3f);

    /// <summary>The camera drawn to the screen: the first enabled one tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? Main
    {
        get
        {
            if (!Runtime.HasCurrent || Runtime.Current.GetService<CameraRegistry>() is not { } registry) return null;
            Camera? first = null;
            foreach (var c in registry.EnabledCameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.Tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    public override void OnEnable() => Runtime.Current.Service<CameraRegistry>().EnabledCameras.Add(this);

    public override void OnDisable()
    {
        if (Runtime.HasCurrent) Runtime.Current.GetService<CameraRegistry>()?.EnabledCameras.Remove(this);
    }

    private static Vector2 Screen => Runtime.Current.Input.ScreenSize;

    public float Aspect => Screen.Y <= 0 ? 1f : Screen.X / Screen.Y;

    /// <summary>Ray from the camera through a screen point (pixels, bottom-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var size = Screen;
        float nx = size.X <= 0 ? 0 : 2f * screenPoint.X / size.X - 1f;
        float ny = size.Y <= 0 ? 0 : 2f * screenPoint.Y / size.Y - 1f;
        float tan = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        var local = Vector3.Normalize(new Vector3(nx * tan * Aspect, ny * tan, 1f));
        return new Ray(Node.Position, Vector3.Normalize(Vector3.Transform(local, Node.Rotation)));
    }

    /// <summary>Screen point (pixels, bottom-left origin) of a world point; z is the depth along the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Node.Position, Quaternion.Inverse(Node.Rotation));
        var size = Screen;
        float tan = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        if (MathF.Abs(local.Z) < 1e-6f) local.Z = 1e-6f;
        float nx = local.X / (local.Z * tan * Aspect);
        float ny = local.Y / (local.Z * tan);
        return new Vector3((nx + 1f) * 0.5f * size.X, (ny + 1f) * 0.5f * size.Y, local.Z);
    }
}
