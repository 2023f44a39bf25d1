using Wisp.Desktop;
using Wisp.Engine;

namespace Wisp.Desktop.Tests;

public sealed class WindowStateTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wisp-window-").FullName;

    private string PathOf => System.IO.Path.Combine(_dir, WindowState.FileName);

    [Fact]
    public void A_saved_state_reads_back()
    {
        var state = new WindowState(720, 1280, 40, -12, true);
        state.Save(PathOf);
        Assert.Equal(state, WindowState.Load(PathOf));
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

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
