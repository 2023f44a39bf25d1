namespace Wisp.Desktop.Drawing;

/// <summary>A rectangle on the picture by its corners, in pixels with y down; empty when a corner passes the other.</summary>
public readonly record struct PixelRect(float Left, float Top, float Right, float Bottom)
{
    public static readonly PixelRect Empty = new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);

    public bool IsEmpty => Right <= Left || Bottom <= Top;

    public float Width => MathF.Max(0f, Right - Left);
    public float Height => MathF.Max(0f, Bottom - Top);

    /// <summary>The smallest rectangle holding both.</summary>
    public PixelRect Union(PixelRect other) =>
        other.IsEmpty ? this : IsEmpty ? other
        : new(MathF.Min(Left, other.Left), MathF.Min(Top, other.Top), MathF.Max(Right, other.Right), MathF.Max(Bottom, other.Bottom));

    /// <summary>Grown by a margin on every side, then cut to a picture of a size.</summary>
    public PixelRect Grow(float margin, float width, float height) => IsEmpty ? this
        : new(MathF.Max(0f, Left - margin), MathF.Max(0f, Top - margin), MathF.Min(width, Right + margin), MathF.Min(height, Bottom + margin));
}
