/*
 * Checks that ScreenScaledInput rescales touch points and the pointer from a recorded screen size
 * to another, and passes keys and axes on unchanged. Poll scripts two fingers, a key and an axis
 * on frame 1 of a 1080 by 1920 screen, then polls that same frame into a fresh RawInput for the
 * tests to inspect.
 */
using System.Numerics;
using Wisp.Engine.Input;

namespace Wisp.Engine.Tests.Input;

public class ScreenScaledInputTests
{
    private static RawInput Poll(Vector2 to)
    {
        var script = new ScriptedInput()
            .Down(1, new Vector2(540, 960))
            .Down(1, new Vector2(1080, 0), id: 2)
            .KeyDown(1, Key.Space)
            .Axis(1, "Horizontal", 0.5f);
        var scaled = new ScreenScaledInput(script, new Vector2(1080, 1920)) { To = to };
        var raw = new RawInput();
        scaled.Poll(1, raw);
        return raw;
    }

    [Fact]
    public void Touches_and_the_pointer_land_on_the_same_places_of_a_smaller_picture()
    {
        var raw = Poll(new Vector2(540, 960));
        // Half the width and half the height halve each point: (540, 960) becomes (270, 480).
        Assert.Contains((0, new Vector2(270, 480)), raw.Contacts);
        Assert.Contains((2, new Vector2(540, 0)), raw.Contacts);
        Assert.Equal(new Vector2(270, 480), raw.Pointer);
        Assert.Contains(Key.Space, raw.Keys);
        Assert.Equal(0.5f, raw.Axes["Horizontal"]);
    }

    [Fact]
    public void The_recorded_screen_size_passes_points_through_unchanged()
    {
        var raw = Poll(new Vector2(1080, 1920));
        Assert.Contains((0, new Vector2(540, 960)), raw.Contacts);
        Assert.Equal(new Vector2(540, 960), raw.Pointer);
    }
}
