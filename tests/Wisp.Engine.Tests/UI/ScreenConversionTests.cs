/*
 * Checks the RectTransformUtility conversions from a screen point to a rectangle's local units, to
 * a world point on its plane, and to a yes or no for containment. Canvas cases use UiScene and
 * pass no camera, so pixels map straight onto the canvas. The last test builds its own host and
 * camera, where the point becomes a ray that has to meet the rectangle's plane.
 */
using System.Numerics;
using Wisp.Engine.Cameras;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.UI;

namespace Wisp.Engine.Tests.UI;

public class ScreenConversionTests
{
    [Theory]
    [InlineData(1080, 1920, 540, 960, 0, 0)]
    [InlineData(1080, 1920, 640, 1010, 100, 50)]
    [InlineData(540, 960, 270, 480, 0, 0)]
    [InlineData(540, 960, 320, 505, 100, 50)] // half scale: pixels count double in canvas units
    public void A_screen_point_converts_to_the_rectangles_local_units_around_its_pivot(float w, float h, float sx, float sy, float lx, float ly)
    {
        // At half scale, (320, 505) is (50, 25) pixels from the centre (270, 480), which makes
        // (100, 50) canvas units.
        using var ui = new UiScene(w, h);
        var joystick = ui.Rect("Joystick", new Vector2(0.5f, 0.5f), new Vector2(300, 300), Vector2.Zero);

        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(joystick, new Vector2(sx, sy), null, out var local));
        Assert.Equal(lx, local.X, 3);
        Assert.Equal(ly, local.Y, 3);
    }

    [Theory]
    [InlineData(540, 960, true)]
    [InlineData(690, 1110, true)] // the corner itself
    [InlineData(691, 960, false)]
    [InlineData(540, 809, false)]
    public void Containment_is_tested_against_the_rectangle(float sx, float sy, bool inside)
    {
        // The rectangle covers 390 to 690 across and 810 to 1110 up, so its upper corner counts as
        // inside and 809 is one pixel too low.
        using var ui = new UiScene();
        var r = ui.Rect("R", new Vector2(0.5f, 0.5f), new Vector2(300, 300), Vector2.Zero);

        Assert.Equal(inside, RectTransformUtility.RectangleContainsScreenPoint(r, new Vector2(sx, sy)));
    }

    [Theory]
    [InlineData(640, 1060, true)] // along the turned long side
    [InlineData(640, 860, false)] // inside its upright bounds, off the turned bar
    [InlineData(660, 1080, false)] // past the turned bar's end
    public void Containment_follows_a_turned_rectangle(float sx, float sy, bool inside)
    {
        using var ui = new UiScene();
        var bar = ui.Rect("Bar", new Vector2(0.5f, 0.5f), new Vector2(300, 100), Vector2.Zero);
        // Measured along the turned bar, (640, 1060) lies 141 units from the centre, within the
        // half length of 150, while (660, 1080) lies 170 out. (640, 860) is 141 units across it,
        // where the half height is 50.
        bar.Node.LocalRotation = MathUtil.FromEuler(0, 0, 45);

        Assert.Equal(inside, RectTransformUtility.RectangleContainsScreenPoint(bar, new Vector2(sx, sy)));
    }

    [Fact]
    public void A_screen_point_lands_on_a_screen_space_rectangles_plane_at_that_pixel()
    {
        using var ui = new UiScene(540, 960);
        var parent = ui.Rect("Area", new Vector2(0.5f, 0.5f), new Vector2(600, 600), Vector2.Zero);
        parent.Node.LocalPosition = parent.Node.LocalPosition with { Z = 5 };

        // The point (100, 700) is outside the 300-pixel square around (270, 480), yet the call
        // succeeds: it is the plane that is hit, not the rectangle.
        Assert.True(RectTransformUtility.ScreenPointToWorldPointInRectangle(parent, new Vector2(100, 700), null, out var world));
        Assert.Equal(new Vector3(100, 700, parent.position.Z), world);
    }

    [Fact]
    public void Through_a_camera_the_point_lands_on_a_rectangle_standing_in_the_world()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        // A square screen makes the horizontal view angle 90° as well, so the view reaches 10
        // units to each side at distance 10.
        host.ScreenSize = new Vector2(1000, 1000);
        var cam = new Node("Camera").AddComponent<Camera>();
        cam.fieldOfView = 90f;
        var sign = new Node("Sign").AddComponent<RectTransform>();
        sign.sizeDelta = new Vector2(4, 4);
        sign.position = new Vector3(0, 0, 10);

        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(sign, new Vector2(750, 500), cam, out var local));
        Assert.Equal(5f, local.X, 3); // half-way to the edge of a 90° view at distance 10
        Assert.Equal(0f, local.Y, 3);
        // The sign reaches 2 units from its centre: pixel 750 lands at 5, outside, and pixel 550
        // at 1, inside.
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(sign, new Vector2(750, 500), cam));
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(sign, new Vector2(550, 550), cam));

        sign.Node.Rotation = MathUtil.FromEuler(0, 90, 0); // edge-on to the camera
        // The ray through the screen centre now runs within the sign's plane, so there is no
        // single crossing point and the call must return false.
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(sign, new Vector2(500, 500), cam, out _));
    }
}
