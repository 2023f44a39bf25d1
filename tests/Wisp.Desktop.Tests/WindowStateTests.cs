/*
 * Checks how the window's size, position and fullscreen flag are saved to a file and read back,
 * above all when that file is damaged. Each test writes PathOf, by Save or by hand, then compares
 * what Load returns. For damaged content the tests also expect the untouched text beside it under
 * a .corrupt name, so nothing the user had is lost.
 */
using Wisp.Desktop;
using Wisp.Desktop.Window;
using Wisp.Engine.Services;

namespace Wisp.Desktop.Tests;

public sealed class WindowStateTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own folder and
    /// Dispose removes it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("wisp-window-").FullName;

    private string PathOf => System.IO.Path.Combine(_dir, WindowState.FileName);

    [Fact]
    public void A_saved_state_reads_back()
    {
        var state = new WindowState(720, 1280, 40, -12, true);
        state.Save(PathOf);
        Assert.Equal(state, WindowState.Load(PathOf));
        // A leftover .tmp file would mean the save had not finished cleanly.
        Assert.False(File.Exists(PathOf + ".tmp"));
    }

    [Fact]
    public void A_state_without_position_reads_back_without_one()
    {
        new WindowState(600, 1000, null, null, false).Save(PathOf);
        var back = WindowState.Load(PathOf);
        Assert.Null(back.X);
        Assert.Equal((600, 1000), (back.Width, back.Height));
    }

    [Fact]
    public void A_missing_file_gives_the_portrait_default()
    {
        Assert.Equal(new WindowState(540, 960, null, null, false), WindowState.Load(PathOf));
    }

    /// <summary>
    /// These inputs hold no usable size: broken syntax, a wrong root, a missing height, a width of
    /// the wrong type or too small, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"width\": 540 }")]
    [InlineData("{ \"width\": \"wide\", \"height\": 960 }")]
    [InlineData("{ \"width\": 5, \"height\": 960 }")]
    [InlineData("")]
    public void A_corrupt_file_falls_back_to_defaults_and_is_kept(string content)
    {
        File.WriteAllText(PathOf, content);
        var log = new Log();
        Assert.Equal(WindowState.Default, WindowState.Load(PathOf, log));
        Assert.Equal(content, File.ReadAllText(PathOf + ".corrupt"));
        Assert.True(log.Contains("unreadable"));
    }

    /// <summary>
    /// Values are judged one by one, except that the size stands or falls as a pair: a width of 5
    /// discards the height of 1000 too and gives 540 by 960, while x 3 and y 4 survive. Of two
    /// widths the later one, 700, wins, and 1e39 is too large for an int, so x becomes null.
    /// </summary>
    [Theory]
    [InlineData("""{ "width": 600, "height": 1000, "x": "left", "y": 20, "fullscreen": 1 }""", 600, 1000, null, 20)]
    [InlineData("""{ "width": 600, "height": 1000, "width": 700, "x": 1e39 }""", 700, 1000, null, null)]
    [InlineData("""{ "width": 5, "height": 1000, "x": 3, "y": 4 }""", 540, 960, 3, 4)]
    public void A_damaged_file_keeps_every_value_it_can_and_is_set_aside(string content, int width, int height, int? x, int? y)
    {
        File.WriteAllText(PathOf, content);
        var state = WindowState.Load(PathOf, new Log());
        Assert.Equal((width, height, x, y, false), (state.Width, state.Height, state.X, state.Y, state.Fullscreen));
        Assert.Equal(content, File.ReadAllText(PathOf + ".corrupt"));
    }

    [Fact]
    public void A_window_file_with_a_repeated_key_from_the_field_opens_the_window_it_names()
    {
        var fixture = Path.Combine(AppContext.BaseDirectory, "Fixtures", "window-dupkey.json");
        // Load is given a copy because it sets a damaged file aside, and the fixture must stay as
        // it is for the next run.
        File.Copy(fixture, PathOf);
        var log = new Log();
        Assert.Equal(new WindowState(540, 960, null, null, false), WindowState.Load(PathOf, log));
        Assert.True(File.Exists(PathOf + ".corrupt"));
        Assert.True(log.Contains("'width' appears twice"));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
