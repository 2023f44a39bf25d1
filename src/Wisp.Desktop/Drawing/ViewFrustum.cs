namespace Wisp.Desktop.Drawing;

/// <summary>
/// What a perspective camera sees, for skipping things outside the picture and for judging how big
/// a thing looks (in pixels) to pick its level of detail. Works in the engine's world space.
/// </summary>
public readonly struct ViewFrustum
{
    private readonly Vector3 _eye, _right, _up, _forward;
    private readonly float _tanV, _tanH, _secV, _secH, _pixelsPerTan, _width, _height;

    /// <param name="fovY">Vertical field of view in degrees.</param>
    /// <param name="aspect">Picture width over height.</param>
    /// <param name="pixelHeight">Picture height in pixels.</param>
    public ViewFrustum(Vector3 eye, Vector3 forward, Vector3 up, Vector3 right, float fovY, float aspect, float pixelHeight)
    {
        _eye = eye;
        _forward = Vector3.Normalize(forward);
        _up = Vector3.Normalize(up);
        _right = Vector3.Normalize(right);
        _tanV = MathF.Tan(Math.Clamp(fovY, 1f, 179f) * 0.5f * MathF.PI / 180f);
        _tanH = _tanV * MathF.Max(aspect, 1e-3f);
        _secV = MathF.Sqrt(1f + _tanV * _tanV);
        _secH = MathF.Sqrt(1f + _tanH * _tanH);
        _pixelsPerTan = pixelHeight * 0.5f / _tanV;
        _height = pixelHeight;
        _width = pixelHeight * MathF.Max(aspect, 1e-3f);
    }

    /// <summary>Whether any of a sphere can be in the picture.</summary>
    public bool Sees(Vector3 centre, float radius)
    {
        var d = centre - _eye;
        float z = Vector3.Dot(d, _forward);
        if (z < -radius) return false;
        float x = Vector3.Dot(d, _right), y = Vector3.Dot(d, _up);
        // Distance outside each side plane, which pass through the eye.
        if ((MathF.Abs(y) - z * _tanV) / _secV > radius) return false;
        if ((MathF.Abs(x) - z * _tanH) / _secH > radius) return false;
        return true;
    }

    /// <summary>
    /// A rectangle on the picture (pixels, y down, not clipped) that holds a sphere; the whole picture
    /// when the sphere reaches the eye.
    /// </summary>
    public PixelRect ScreenRect(Vector3 centre, float radius)
    {
        var d = centre - _eye;
        float z = Vector3.Dot(d, _forward);
        if (z <= radius * 1.05f) return new PixelRect(0, 0, _width, _height);
        float x = _width * 0.5f + Vector3.Dot(d, _right) / z * _pixelsPerTan;
        float y = _height * 0.5f - Vector3.Dot(d, _up) / z * _pixelsPerTan;
        // Off the axis a sphere's outline stretches; a fifth more covers it at these fields of view.
        float r = radius / z * _pixelsPerTan * 1.2f;
        return new PixelRect(x - r, y - r, x + r, y + r);
    }

    /// <summary>About how many pixels a sphere's radius covers on the picture (large when the eye is inside it).</summary>
    public float PixelRadius(Vector3 centre, float radius)
    {
        float z = Vector3.Dot(centre - _eye, _forward);
        if (z <= radius) return float.MaxValue;
        return radius / z * _pixelsPerTan;
    }
}
