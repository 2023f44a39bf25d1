/*
 * Checks how a RectTransform turns anchors, pivot, size and anchored position into a rectangle in
 * screen pixels. Each test builds a UiScene, places elements through its Rect helper, changes a
 * property, the screen or the parent, and compares the outcome with numbers worked out by hand.
 * Canvas units and pixels differ by the canvas scale, which is the screen width over 1080.
 */
using System.Numerics;
using Wisp.Engine.UI;

namespace Wisp.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// Compares to three decimals, since scaled float arithmetic need not come out exact.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 1170)]
    [InlineData(1440, 2560)]
    public void Anchors_pivot_and_size_place_rectangles_on_any_screen(float w, float h)
    {
        using var ui = new UiScene(w, h);
        float s = w / 1080f; // matches width
        // A corner badge: anchored and pivoted at the top right, 20 × 30 units in from the corner.
        var badge = ui.Rect("Badge", new Vector2(1, 1), new Vector2(200, 100), new Vector2(-20, -30));
        badge.pivot = new Vector2(1, 1);
        badge.anchoredPosition = new Vector2(-20, -30);
        // A bottom-half band stretched across with 20-unit margins.
        var band = ui.Rect("Band", Vector2.Zero, new Vector2(-40, 0), Vector2.Zero);
        // The size is the anchor span plus sizeDelta: 1080 - 40 = 1040 units wide, centred, which
        // leaves 20 on either side.
        band.anchorMax = new Vector2(1, 0.5f);

        Assert.Equal(s, ui.Canvas.scaleFactor, 5);
        // X and Y are blanked, so only the size counts: 540 × 1170 has scale 0.5 and a canvas of
        // 1080 × 2340 units.
        AssertRect(new Rect(0, 0, 1080, h / s), ui.Canvas.rectTransform.rect with { X = 0, Y = 0 });
        AssertRect(new Rect(w - 220 * s, h - 130 * s, 200 * s, 100 * s), badge.ScreenRect);
        AssertRect(new Rect(-200, -100, 200, 100), badge.rect);
        AssertRect(new Rect(20 * s, 0, w - 40 * s, h / 2), band.ScreenRect);
        Assert.Equal(1040f, band.rect.Width, 3);
    }

    [Fact]
    public void A_layout_follows_the_screen_when_the_window_changes_size()
    {
        using var ui = new UiScene(1080, 1920);
        var badge = ui.Rect("Badge", new Vector2(1, 1), new Vector2(200, 100), new Vector2(-120, -80));
        AssertRect(new Rect(860, 1790, 200, 100), badge.ScreenRect);

        // No frame is stepped before the next read, so the new size must show at once. At scale
        // 0.5 the badge's centre is (540 - 60, 1170 - 40) = (480, 1130).
        ui.Host.ScreenSize = new Vector2(540, 1170);

        AssertRect(new Rect(430, 1105, 100, 50), badge.ScreenRect);
        Assert.Equal(new Vector2(-120, -80), badge.anchoredPosition);
    }

    [Fact]
    public void Changing_the_pivot_keeps_the_anchored_position_and_shifts_the_rectangle()
    {
        using var ui = new UiScene();
        var r = ui.Rect("R", new Vector2(0.5f, 0.5f), new Vector2(200, 100), new Vector2(10, 0));
        // The anchored position places the pivot, here at (550, 960). With the pivot in the
        // lower-left corner the rectangle starts there instead of at (450, 910).
        r.pivot = Vector2.Zero;

        Assert.Equal(new Vector2(10, 0), r.anchoredPosition);
        AssertRect(new Rect(550, 960, 200, 100), r.ScreenRect);
    }

    [Fact]
    public void Moving_the_node_from_outside_moves_the_element_and_its_anchored_position()
    {
        using var ui = new UiScene(540, 960);
        var panel = ui.Rect("Panel", new Vector2(0.5f, 0.5f), new Vector2(400, 400), Vector2.Zero);
        var icon = ui.Rect("Icon", new Vector2(0, 0), new Vector2(50, 50), new Vector2(25, 25), panel.Node);

        icon.Node.Position = new Vector3(100, 200, 0); // screen pixels, as a tween would move it
        Assert.Equal(new Vector3(100, 200, 0), icon.position);
        // Pixels to canvas units (÷0.5), relative to the panel's lower-left corner at (170, 380) px.
        Assert.Equal(new Vector2(-140, -360), icon.anchoredPosition);

        // The pixel position is kept, so the anchored position must change: (100, 200) ÷ 0.5 =
        // (200, 400).
        icon.Node.SetParent(ui.CanvasNode, keepWorld: true);
        Assert.Equal(new Vector3(100, 200, 0), icon.position);
        Assert.Equal(new Vector2(200, 400), icon.anchoredPosition); // now from the screen's lower-left corner
    }

    [Fact]
    public void Setting_a_size_along_an_axis_keeps_stretched_anchors()
    {
        using var ui = new UiScene();
        var bar = ui.Rect("Bar", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        bar.anchorMax = new Vector2(1, 0);
        // Axis 0 has anchors 1080 units apart, so sizeDelta becomes 700 - 1080 = -380. On axis 1
        // they coincide, and sizeDelta equals the size.
        bar.SetSizeWithCurrentAnchors(0, 700);
        bar.SetSizeWithCurrentAnchors(1, 40);

        Assert.Equal(new Vector2(700, 40), bar.rect.Size);
        Assert.Equal(new Vector2(-380, 40), bar.sizeDelta);
    }
}
