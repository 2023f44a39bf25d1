using Wisp.Desktop;
using Wisp.Desktop.Window;

namespace Wisp.Desktop.Tests;

public class GameViewportTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]     // exact portrait
    [InlineData(1000, 960, 230, 0, 540, 960)]  // too wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]  // too tall: bars above and below
    public void The_picture_is_the_largest_centred_portrait_rectangle(float ww, float wh, float x, float y, float w, float h)
    {
        var v = GameViewport.Fit(ww, wh, 1f);
        Assert.Equal((x, y, w, h), (v.X, v.Y, v.Width, v.Height));
    }

    [Fact]
    public void High_dpi_draws_more_pixels_for_the_same_window()
    {
        var v = GameViewport.Fit(540, 960, 2f);
        Assert.Equal((1080, 1920), (v.PixelWidth, v.PixelHeight));
        // The window's top-left corner is the picture's top-left: pixel x 0, y at the top.
        Assert.Equal(new Vector2(0, 1920), v.ToScreen(new Vector2(0, 0)));
    }

    [Fact]
    public void Window_points_become_bottom_left_pixels_of_the_picture()
    {
        var v = GameViewport.Fit(1000, 960, 1f); // picture at x 230..770
        Assert.Equal(new Vector2(0, 0), v.ToScreen(new Vector2(230, 960)));
        Assert.Equal(new Vector2(270, 480), v.ToScreen(new Vector2(500, 480)));
        Assert.Equal(new Vector2(540, 960), v.ToScreen(new Vector2(770, 0)));
        Assert.False(v.Contains(new Vector2(100, 480)));
    }
}
