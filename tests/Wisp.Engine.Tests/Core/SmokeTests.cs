/*
 * Steps an empty scene ten times and checks that ten frames were counted.
 */
using Wisp.Engine.Hosting;

namespace Wisp.Engine.Tests.Core;

public class SmokeTests
{
    [Fact]
    public void A_bare_scene_runs_frames()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        host.Step(10);
        Assert.Equal(10, host.Runtime.Time.FrameCount);
    }
}
