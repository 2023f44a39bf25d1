/*
 * Checks the desktop command line through DesktopOptions.TryParse alone, without starting the
 * game. The tests cover the values left when a flag is absent, the typed value each flag yields,
 * lines that must be accepted, and lines that must be refused with a telling message. The theories
 * write a whole command line as one string and split it at single spaces, so no value in those
 * rows can contain a space.
 */
using Wisp.Desktop;

namespace Wisp.Desktop.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void No_arguments_give_the_defaults()
    {
        // Null means the flag was not given, which keeps it apart from a real value: an absent
        // --fps is null here, while "--fps 0" is read as 0 in the next test.
        Assert.True(DesktopOptions.TryParse([], out var o, out _));
        Assert.False(o.Headless);
        Assert.Null(o.Frames);
        Assert.Null(o.Window);
        Assert.Equal(1, o.Seed);
        Assert.False(o.Dev);
        Assert.Null(o.Fps);
    }

    [Fact]
    public void Every_flag_is_read()
    {
        // The values are picked to differ from the defaults, so a flag that is parsed but never
        // stored fails its assertion. The seed is negative on purpose: "-7" has to be taken as a
        // value and not as another flag.
        string[] args =
        [
            "--level", "3", "--data-dir", "/tmp/d", "--frames", "120", "--screenshot", "shot.png", "--record", "r.rep",
            "--seed", "-7", "--region", "us", "--lang", "zh-CN", "--ads", "flaky", "--window", "720x1280", "--stats",
            "--fps", "0",
            "--audio-out", "mix.wav", "--dev",
        ];
        // The parser's own error is passed as the assertion message, so a refused line prints its
        // reason.
        Assert.True(DesktopOptions.TryParse(args, out var o, out var error), error);
        Assert.Equal(3, o.Level);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal(120, o.Frames);
        Assert.Equal("shot.png", o.Screenshot);
        Assert.Equal("r.rep", o.Record);
        Assert.Equal(-7, o.Seed);
        // The region was given as "us", so this also pins that it is stored in upper case.
        Assert.Equal("US", o.Region);
        Assert.Equal("zh-CN", o.Language);
        Assert.Equal(AdsMode.Flaky, o.Ads);
        Assert.Equal((720, 1280), o.Window);
        Assert.True(o.Stats);
        Assert.Equal(0, o.Fps);
        Assert.Equal("mix.wav", o.AudioOut);
        Assert.True(o.Dev);
    }

    [Theory]
    [InlineData("--frames=60")]
    [InlineData("--headless --replay win.rep --frames 10")]
    [InlineData("--ads never")]
    [InlineData("--window 100X100")]
    [InlineData("--load-test 300 --stats")]
    [InlineData("--demo-cone --frames 30")]
    [InlineData("--dev --level 2")]
    [InlineData("--fps=240 --stats")]
    [InlineData("--version")]
    public void Good_command_lines_parse(string line)
    {
        // Only acceptance is checked here. The rows add forms the test above lacks:
        // "--flag=value", an upper-case X in the window size, and flags that stand alone.
        Assert.True(DesktopOptions.TryParse(line.Split(' '), out _, out var error), error);
    }

    [Theory]
    [InlineData("--bogus", "unknown flag --bogus")]
    [InlineData("level", "unexpected argument")]
    [InlineData("--level", "--level needs")]
    [InlineData("--level 0", "--level needs a level number")]
    [InlineData("--level three", "not 'three'")]
    [InlineData("--frames -5", "--frames needs")]
    [InlineData("--frames 10 --frames 20", "given twice")]
    [InlineData("--seed 1.5", "--seed needs")]
    [InlineData("--ads sometimes", "always, never or flaky")]
    [InlineData("--ads", "--ads needs")]
    [InlineData("--window 540", "--window needs")]
    [InlineData("--window 540x", "--window needs")]
    [InlineData("--window 10x10", "--window needs")]
    [InlineData("--window 99999x960", "--window needs")]
    [InlineData("--region USA", "--region needs")]
    [InlineData("--lang 12", "--lang needs")]
    [InlineData("--screenshot out.jpg", "ending in .png")]
    [InlineData("--audio-out mix.mp3", "ending in .wav")]
    [InlineData("--audio-out", "--audio-out needs a WAV file")]
    [InlineData("--stats=yes", "takes no value")]
    [InlineData("--load-test 0", "--load-test needs")]
    [InlineData("--fps", "--fps needs")]
    [InlineData("--fps -1", "--fps needs")]
    [InlineData("--fps fast", "not 'fast'")]
    [InlineData("--fps 20000", "--fps needs a frame rate")]
    [InlineData("--demo-cone=yes", "--demo-cone takes no value")]
    [InlineData("--dev=1", "--dev takes no value")]
    [InlineData("--version=2", "--version takes no value")]
    [InlineData("--headless --screenshot a.png", "needs a window")]
    [InlineData("--replay a --record b", "cannot be combined")]
    [InlineData("--data-dir --stats", "--data-dir needs")]
    public void Bad_command_lines_are_refused_with_a_reason(string line, string expected)
    {
        Assert.False(DesktopOptions.TryParse(line.Split(' '), out _, out var error));
        // Matching a fragment leaves the rest of the wording free to change, but the fragment must
        // still name the flag or the rule that was broken. In the last row "--stats" is not
        // swallowed as the folder name, so --data-dir is reported as lacking its value.
        Assert.Contains(expected, error);
    }
}
