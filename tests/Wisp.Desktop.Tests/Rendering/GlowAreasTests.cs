/*
 * Feeds rectangles of glowing things to GlowAreas and checks the areas that come out. Fill adds
 * the things one by one with a fixed margin and picture size. AssertCoveredOnce then checks that
 * no two areas overlap and that each grown thing lies whole inside a single area.
 */
using Wisp.Desktop.Drawing;

namespace Wisp.Desktop.Tests.Rendering;

public class GlowAreasTests
{
    private const int Width = 540, Height = 960, Margin = 40;

    /// <summary>
    /// Label, things and expected number of areas. Things grow by 40 before they are compared: in
    /// the third row the first spans 60 to 160 both ways and the last 110 to 240 by 110 to 200, so
    /// they merge into 60 to 240 by 60 to 200. Only that box reaches the second thing, at 180 to
    /// 270 by 0 to 90.
    /// </summary>
    public static TheoryData<string, PixelRect[], int> Cases => new()
    {
        // Glow is added: the areas must cover every glowing thing's and never a pixel twice.
        { "opposite corners stay two", [new(10, 10, 30, 30), new(500, 900, 530, 950)], 2 },
        { "near things merge", [new(100, 100, 120, 120), new(150, 100, 170, 120)], 1 },
        { "a merge whose box reaches a third takes it too", [new(100, 100, 120, 120), new(220, 40, 230, 50), new(150, 150, 200, 160)], 1 },
        { "an area grown over the edge is cut to the picture", [new(-50, -50, 5, 5)], 1 },
        { "off the picture adds nothing", [new(-200, -200, -100, -100)], 0 },
        { "the eye inside a glowing thing: the whole picture", [new(0, 0, Width, Height), new(10, 10, 20, 20)], 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Areas_cover_every_glowing_thing_once(string name, PixelRect[] things, int expected)
    {
        var areas = Fill(things);
        Assert.True(expected == areas.Count, name);
        AssertCoveredOnce(areas, things);
    }

    [Fact]
    public void More_things_than_room_still_cover_each_once()
    {
        // The fixed seed repeats the same things in each run, and three times the capacity forces
        // many of them to share an area.
        var random = new Random(14);
        var things = new PixelRect[GlowAreas.Capacity * 3];
        for (int i = 0; i < things.Length; i++)
        {
            float x = random.Next(-20, Width), y = random.Next(-20, Height), r = random.Next(1, 12);
            things[i] = new PixelRect(x - r, y - r, x + r, y + r);
        }
        var areas = Fill(things);
        Assert.InRange(areas.Count, 1, GlowAreas.Capacity);
        AssertCoveredOnce(areas, things);
    }

    [Fact]
    public void Areas_have_whole_pixel_edges_so_neighbours_leave_no_seam()
    {
        var areas = Fill([new(100.3f, 200.6f, 110.2f, 210.9f)]);
        // Grown by 40 the edges are 60.3, 160.6, 150.2 and 250.9. Left and top round down, right
        // and bottom round up, so no part of the glow is cut off.
        Assert.Equal(new PixelRect(60, 160, 151, 251), areas[0]);
    }

    private static GlowAreas Fill(PixelRect[] things)
    {
        var areas = new GlowAreas();
        // No closing call follows, so the areas must be free of overlaps after each Add.
        foreach (var t in things) areas.Add(t, Margin, Width, Height);
        return areas;
    }

    private static void AssertCoveredOnce(GlowAreas areas, PixelRect[] things)
    {
        for (int i = 0; i < areas.Count; i++)
        {
            Assert.False(areas[i].IsEmpty);
            for (int j = i + 1; j < areas.Count; j++) Assert.False(GlowAreas.Overlap(areas[i], areas[j]), $"areas {i} and {j} overlap");
        }
        foreach (var t in things)
        {
            var grown = t.Grow(Margin, Width, Height);
            // A thing whose grown rectangle misses the picture needs no area.
            if (grown.IsEmpty) continue;
            bool inside = false;
            for (int i = 0; i < areas.Count; i++)
            {
                var a = areas[i];
                // One area must hold the whole rectangle; being covered by two areas together does
                // not count.
                inside |= a.Left <= grown.Left && a.Top <= grown.Top && a.Right >= grown.Right && a.Bottom >= grown.Bottom;
            }
            Assert.True(inside, $"{t} is not inside one area");
        }
    }
}
