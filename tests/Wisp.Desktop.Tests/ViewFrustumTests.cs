using Wisp.Desktop.Drawing;

namespace Wisp.Desktop.Tests;

public class ViewFrustumTests
{
    // An eye at the origin looking along +z, 60° tall, portrait 9:16, 960 pixels high.
    private static readonly ViewFrustum View = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, 60f, 9f / 16f, 960f);

    [Theory]
    [InlineData(0f, 0f, 10f, 0.1f, true)]
    [InlineData(0f, 0f, -10f, 1f, false)] // behind
    [InlineData(0f, 0f, -0.5f, 1f, true)] // the eye inside it
    [InlineData(20f, 0f, 10f, 1f, false)] // far to the side (the edge is at x 3.25 there)
    [InlineData(3.5f, 0f, 10f, 1f, true)] // straddling the side
    [InlineData(-3.5f, 0f, 10f, 0.1f, false)]
    [InlineData(0f, 7f, 10f, 1f, false)] // above (the top is at y 5.77)
    [InlineData(0f, -6f, 10f, 1f, true)]
    public void Things_are_seen_while_any_of_them_is_in_the_picture(float x, float y, float z, float radius, bool seen) =>
        Assert.Equal(seen, View.Sees(new Vector3(x, y, z), radius));

    [Fact]
    public void Size_on_the_picture_halves_with_twice_the_distance()
    {
        float near = View.PixelRadius(new Vector3(0, 0, 10), 1f);
        Assert.Equal(1f / 10f / MathF.Tan(MathF.PI / 6f) * 480f, near, 2);
        Assert.Equal(near / 2f, View.PixelRadius(new Vector3(1, 0, 20), 1f), 2);
        Assert.Equal(float.MaxValue, View.PixelRadius(new Vector3(0, 0, 0.5f), 1f));
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 270f, 480f)] // straight ahead: the middle of the 540 × 960 picture
    [InlineData(2f, 0f, 10f, 270f + 166.3f, 480f)] // to the right
    [InlineData(0f, 2f, 10f, 270f, 480f - 166.3f)] // up is towards the top (y down)
    public void A_sphere_lands_on_the_picture_where_it_is_seen(float x, float y, float z, float px, float py)
    {
        var rect = View.ScreenRect(new Vector3(x, y, z), 0.5f);
        Assert.InRange(px, rect.Left, rect.Right);
        Assert.InRange(py, rect.Top, rect.Bottom);
        Assert.Equal((rect.Left + rect.Right) / 2f, px, 0);
        Assert.InRange(rect.Width, 2f * View.PixelRadius(new Vector3(x, y, z), 0.5f), 3f * View.PixelRadius(new Vector3(x, y, z), 0.5f));
    }

    [Fact]
    public void A_sphere_around_the_eye_covers_the_whole_picture()
    {
        Assert.Equal(new PixelRect(0, 0, 540, 960), View.ScreenRect(new Vector3(0, 0, 0.3f), 1f));
    }

    [Fact]
    public void Rectangles_join_and_grow_within_the_picture()
    {
        var a = new PixelRect(10, 20, 30, 40);
        var b = new PixelRect(100, 5, 120, 25);
        Assert.Equal(new PixelRect(10, 5, 120, 40), a.Union(b));
        Assert.Equal(a, a.Union(PixelRect.Empty));
        Assert.Equal(b, PixelRect.Empty.Union(b));
        Assert.True(PixelRect.Empty.IsEmpty);
        Assert.Equal(new PixelRect(0, 0, 60, 80), a.Grow(40, 60, 200)); // cut at the picture's left, top and right
        Assert.True(PixelRect.Empty.Grow(40, 60, 200).IsEmpty);
    }
}
