namespace Wisp.Desktop.Window;

/// <summary>
/// Where the game's picture sits in the window: a 9:16 letterboxed rectangle in window (logical)
/// coordinates, and its size in drawn pixels. Game screen points are drawn pixels, bottom-left origin.
/// </summary>
public readonly record struct GameViewport(float X, float Y, float Width, float Height, int PixelWidth, int PixelHeight)
{
    public const float Aspect = 9f / 16f;

    /// <summary>The largest 9:16 rectangle centred in a window; dpi scales logical to drawn pixels.</summary>
    public static GameViewport Fit(float windowWidth, float windowHeight, float dpiScale)
    {
        windowWidth = Math.Max(windowWidth, 1);
        windowHeight = Math.Max(windowHeight, 1);
        float w = windowWidth, h = windowWidth / Aspect;
        if (h > windowHeight)
        {
            h = windowHeight;
            w = h * Aspect;
        }
        float x = (windowWidth - w) * 0.5f, y = (windowHeight - h) * 0.5f;
        int pw = Math.Max(1, (int)MathF.Round(w * dpiScale)), ph = Math.Max(1, (int)MathF.Round(h * dpiScale));
        return new GameViewport(x, y, w, h, pw, ph);
    }

    /// <summary>A window point (top-left origin, logical) as a game screen point (drawn pixels, bottom-left origin).</summary>
    public Vector2 ToScreen(Vector2 window)
    {
        float sx = PixelWidth / Width, sy = PixelHeight / Height;
        return new Vector2((window.X - X) * sx, (Y + Height - window.Y) * sy);
    }

    public bool Contains(Vector2 window) => window.X >= X && window.X <= X + Width && window.Y >= Y && window.Y <= Y + Height;
}
