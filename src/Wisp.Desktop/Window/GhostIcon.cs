namespace Wisp.Desktop.Window;

/// <summary>
/// The game's icon: the ghost on a night-purple tile, drawn in code so the window icon, the
/// Linux icon, the Windows executable's icon and the macOS bundle's icon are one picture.
/// </summary>
public static class GhostIcon
{
    /// <summary>The sizes the packaged icon files hold.</summary>
    public static readonly int[] PackagedSizes = [16, 32, 48, 64, 128, 256, 512];

    // Samples per pixel side: 4 × 4 coverage samples smooth every edge at every size.
    private const int Samples = 4;

    private static readonly Vector4 Tile = Rgb(0x24, 0x1D, 0x3E);
    private static readonly Vector4 TileCentre = Rgb(0x3D, 0x33, 0x6B);
    private static readonly Vector4 Glow = Rgb(0x5C, 0xC8, 0xFF);
    private static readonly Vector4 Body = Rgb(0xFF, 0xFF, 0xFF);
    private static readonly Vector4 BodyShade = Rgb(0xCF, 0xDA, 0xF5);
    private static readonly Vector4 Face = Rgb(0x26, 0x20, 0x40);

    /// <summary>Straight (not premultiplied) RGBA pixels, rows from the top, of a square icon <paramref name="size"/> pixels wide.</summary>
    public static byte[] Draw(int size)
    {
        if (size < 1 || size > 4096) throw new ArgumentOutOfRangeException(nameof(size), size, "An icon is 1 to 4096 pixels wide.");
        var pixels = new byte[size * size * 4];
        const float weight = 1f / (Samples * Samples);
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                // Premultiplied sums, so that half-covered edge pixels blend to the right colour.
                var sum = Vector4.Zero;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var c = Sample((px + (sx + 0.5f) / Samples) / size, (py + (sy + 0.5f) / Samples) / size);
                        sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W) * weight;
                    }
                int i = (py * size + px) * 4;
                float a = sum.W;
                pixels[i] = ToByte(a > 0 ? sum.X / a : 0);
                pixels[i + 1] = ToByte(a > 0 ? sum.Y / a : 0);
                pixels[i + 2] = ToByte(a > 0 ? sum.Z / a : 0);
                pixels[i + 3] = ToByte(a);
            }
        return pixels;
    }

    /// <summary>The icon as a PNG file.</summary>
    public static byte[] Png(int size) => PngWriter.Encode(size, size, Draw(size));

    // The colour at (x, y) in the unit square, y down; alpha 0 outside the tile.
    private static Vector4 Sample(float x, float y)
    {
        if (!InRoundedSquare(x, y, 0.04f, 0.2f)) return Vector4.Zero;
        float fromCentre = MathF.Sqrt((x - 0.5f) * (x - 0.5f) + (y - 0.48f) * (y - 0.48f));
        var colour = Vector4.Lerp(TileCentre, Tile, Math.Clamp(fromCentre / 0.6f, 0f, 1f));
        // The ghost's halo, the blue of a possessed thing.
        colour = Over(colour, Glow, 0.35f * MathF.Max(0f, 1f - fromCentre / 0.42f));
        if (InGhost(x, y))
        {
            colour = Vector4.Lerp(Body, BodyShade, Math.Clamp((y - 0.42f) / 0.36f, 0f, 1f));
            if (InFace(x, y)) colour = Face;
        }
        return colour;
    }

    private static bool InGhost(float x, float y)
    {
        const float cx = 0.5f, headY = 0.44f, r = 0.25f;
        float dx = x - cx, dy = y - headY;
        if (dy <= 0) return dx * dx + dy * dy <= r * r;
        if (MathF.Abs(dx) > r) return false;
        // Three scallops along the hem.
        float hem = 0.74f + 0.035f * MathF.Cos((dx + r) / (2 * r) * 3f * 2f * MathF.PI);
        return y <= hem;
    }

    private static bool InFace(float x, float y)
    {
        // Two tall eyes and a small round mouth; the eyes keep a highlight.
        foreach (float ex in (ReadOnlySpan<float>)[0.415f, 0.585f])
        {
            if (InEllipse(x, y, ex, 0.44f, 0.038f, 0.058f) && !InEllipse(x, y, ex + 0.012f, 0.42f, 0.012f, 0.014f)) return true;
        }
        return InEllipse(x, y, 0.5f, 0.545f, 0.03f, 0.024f);
    }

    private static bool InEllipse(float x, float y, float cx, float cy, float rx, float ry)
    {
        float u = (x - cx) / rx, v = (y - cy) / ry;
        return u * u + v * v <= 1f;
    }

    private static bool InRoundedSquare(float x, float y, float margin, float radius)
    {
        float lo = margin + radius, hi = 1f - margin - radius;
        float qx = MathF.Max(MathF.Max(lo - x, x - hi), 0f), qy = MathF.Max(MathF.Max(lo - y, y - hi), 0f);
        return x >= margin && x <= 1f - margin && y >= margin && y <= 1f - margin && qx * qx + qy * qy <= radius * radius;
    }

    private static Vector4 Over(Vector4 under, Vector4 colour, float alpha) =>
        new(Vector3.Lerp(new Vector3(under.X, under.Y, under.Z), new Vector3(colour.X, colour.Y, colour.Z), alpha), under.W);

    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
