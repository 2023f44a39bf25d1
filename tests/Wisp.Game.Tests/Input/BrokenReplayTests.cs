using Wisp.Engine.Input;

namespace Wisp.Game.Tests.Input;

/// <summary>
/// Recordings are input like any file: the ones that once won level 1 with a touch at x = 1e39 or
/// stopped the game on an empty pointer are refused with the file and line, before a frame runs.
/// </summary>
public class BrokenReplayTests
{
    [Theory]
    [InlineData("replay-infinite-win.jsonl", 3, "a contact's x is a finite number, found 1e39")]
    [InlineData("replay-short-pointer.jsonl", 2, "the pointer is [x, y]")]
    public void A_broken_recording_is_refused_with_its_line(string file, int line, string why)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Fixtures", file);

        var e = Assert.Throws<InvalidDataException>(() => InputReplay.Load(path));

        Assert.StartsWith($"{path}:{line}: expected a frame record", e.Message);
        Assert.Contains(why, e.Message);
    }
}
