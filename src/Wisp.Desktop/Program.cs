using Wisp.Engine;

namespace Wisp.Desktop;

/// <summary>Entry point of the desktop game: parses the command line, then runs the window or headless.</summary>
public static class Program
{
    public const int ExitUsage = 2;

    public static int Main(string[] args)
    {
        if (!DesktopOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"wisp: {error}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return ExitUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        try
        {
            return Run(options);
        }
        catch (Exception e)
        {
            // The last word when something unforeseen escapes: one clear line, not a stack trace.
            Console.Error.WriteLine($"wisp: stopped by an unexpected {e.GetType().Name}: {e.Message}");
            return 1;
        }
    }

    private static int Run(DesktopOptions options)
    {
        StaticState.ResetAll();
        string dataFolder;
        try
        {
            dataFolder = DataFolder.Resolve(options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"wisp: the data folder cannot be used: {e.Message}");
            return 1;
        }
        var messages = new ScreenMessages();
        using var runtime = new Runtime(new RuntimeOptions { Seed = options.Seed, DataFolder = dataFolder });
        runtime.Log.MinimumLevel = LogLevel.Info;
        runtime.Log.Sink = e =>
        {
            (e.Level >= LogLevel.Warning ? Console.Error : Console.Out).WriteLine($"[{e.Level}] {e.Message}");
            messages.OnLog(e);
        };
        runtime.AddService(options);
        ReportUnavailable(options, runtime.Log);
        LoadFirstScene(runtime, options);

        if (options.Headless)
        {
            int frames = options.Frames ?? 600;
            var stats = new FrameStats();
            for (int i = 0; i < frames; i++)
            {
                runtime.Tick(1f / 60f);
                stats.EndFrame();
            }
            runtime.Log.Info($"Ran {frames} frames headless.");
            if (options.Stats) Console.WriteLine($"stats (headless, no drawing): {stats.Summary()}");
            return 0;
        }

        using var window = new GameWindow(options, runtime, messages);
        if (!window.Open()) return 1;
        window.Run();
        if (options.Stats) Console.WriteLine($"stats: {window.Stats.Summary()}");
        return 0;
    }

    private static void LoadFirstScene(Runtime runtime, DesktopOptions options)
    {
        runtime.Scenes.Register(0, DemoScene.Name, scene =>
        {
            DemoScene.Build(scene);
            if (options.LoadTest is int crowd) DemoScene.AddCrowd(crowd);
        });
        try
        {
            runtime.Scenes.LoadSceneNow(0);
        }
        catch (Exception e)
        {
            runtime.Log.Error($"The scene '{DemoScene.Name}' cannot be loaded: {e.Message}");
        }
    }

    private static void ReportUnavailable(DesktopOptions options, Log log)
    {
        if (options.Replay is not null) log.Warning($"--replay: replays are not available yet; '{options.Replay}' is not played.");
        if (options.Record is not null) log.Warning($"--record: recording is not available yet; nothing is written to '{options.Record}'.");
        if (options.Level is int level) log.Warning($"--level {level}: the game's levels are not available yet; opening the demo scene.");
    }
}
