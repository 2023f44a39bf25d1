using Wisp.Engine;

namespace Wisp.Desktop;

/// <summary>Entry point of the desktop game.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        using var host = new HeadlessHost();
        host.NewScene("Demo");
        host.Step(60);
        Console.WriteLine($"Ran {host.Runtime.Time.FrameCount} frames headless.");
        return 0;
    }
}
