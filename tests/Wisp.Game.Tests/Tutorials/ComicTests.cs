/*
 * Checks when a touch may close the opening comic and that it stays closed for the session.
 * ComicScene builds a hidden comic with a manager that opens it on the first step. Closing sets a
 * static flag, which carries over to later scenes and keeps the comic from opening there.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Game.Core;

namespace Wisp.Game.Tests.Tutorials;

public class ComicTests
{
    private static readonly Vector2 Point = new(540, 960);

    private static Node ComicScene(HeadlessHost host)
    {
        host.NewScene();
        var comic = new Node("Comic");
        comic.SetActive(false);
        // The comic is assigned before the first step, because the manager opens it during that
        // step.
        new Node("Comic Manager").AddComponent<ComicManager>().comic = comic;
        return comic;
    }

    [Theory]
    // seconds before the touch begins, how long it is held, whether the comic closes
    [InlineData(1f, 0.05f, false)]
    [InlineData(6.9f, 0.05f, false)]
    [InlineData(6f, 3f, false)] // held across the 7 s mark: only a touch that begins counts
    [InlineData(7.1f, 0.05f, true)]
    [InlineData(30f, 0.05f, true)]
    public void Only_a_touch_that_begins_after_seven_seconds_closes_the_comic(float touchAt, float held, bool closes)
    {
        using var host = new HeadlessHost();
        var comic = ComicScene(host);
        host.Step();
        Assert.True(comic.ActiveSelf);

        host.StepSeconds(touchAt);
        host.TouchDown(Point);
        host.StepSeconds(held);
        host.TouchUp();
        // The extra frames give the release time to be handled before the result is read.
        host.Step(2);

        Assert.Equal(!closes, comic.ActiveSelf);
        // The session flag is set only by a real close, not by an ignored touch.
        Assert.Equal(closes, ComicManager.comicSeenThisSession);
    }

    [Fact]
    public void Once_closed_the_comic_does_not_come_back_in_a_later_scene()
    {
        using var host = new HeadlessHost();
        var comic = ComicScene(host);
        host.StepSeconds(7.5f);
        host.Script.Tap(host.NextFrame, Point);
        host.Step(3);
        Assert.False(comic.ActiveSelf);

        // A second scene in the same host has its own comic and manager, so only the static flag
        // can keep this comic hidden.
        var again = ComicScene(host);
        host.StepSeconds(1f);
        Assert.False(again.ActiveSelf);
    }
}
