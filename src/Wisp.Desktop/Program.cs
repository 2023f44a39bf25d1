/*
 * Turns the command line into one run and an exit code. Main answers bad options, help and version
 * itself and hands everything else to Run. Run claims the data folder, finds the content, creates
 * a runtime, applies services, attaches the optional sound mix and replay, loads the first scene,
 * and only then steps frames headless or opens the window. Each stage relies on the ones before
 * it, and a stage that cannot go on prints its reason and returns a nonzero code.
 */
using Wisp.Desktop.Demo;
using Wisp.Desktop.Window;
using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Input;
using Wisp.Engine.Services;
using Wisp.Engine.Storage;
using Wisp.Game.Core;

namespace Wisp.Desktop;

/// <summary>Entry point of the desktop game: parses the command line, then runs the window or headless.</summary>
public static class Program
{
    /// <summary>
    /// Returned only when the options do not parse; other failures give 1, apart from a data folder
    /// in use.
    /// </summary>
    public const int ExitUsage = 2;

    /// <summary>Exit code of a game that found its data folder in use by another one.</summary>
    public const int ExitDataFolderInUse = 3;

    public static int Main(string[] args)
    {
        if (!DesktopOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"wisp: {error}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return ExitUsage;
        }
        // Help and version return before Run, so they neither lock the data folder nor need the
        // content.
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine($"wisp {AppVersion.Full}");
            return 0;
        }
        // By the time the catch below prints, the using declarations inside Run have been unwound,
        // so the folder lock is already released.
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

    /// <summary>
    /// Returns 0 for a run that reached its end, including one closed by a signal. Early returns
    /// still dispose whatever was declared with using so far, in reverse order: mix, runtime,
    /// folder lock, signals.
    /// </summary>
    private static int Run(DesktopOptions options)
    {
        StaticState.ResetAll();
        string dataFolder;
        try
        {
            // Only the exceptions that a bad or unreachable path raises are handled here; others
            // go on to the catch in Main.
            dataFolder = DataFolder.Resolve(options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"wisp: the data folder cannot be used: {e.Message}");
            return 1;
        }
        using var signals = new CloseSignals();
        // One game per data folder: a second one leaves the folder alone and says why.
        var outcome = DataFolderLock.TryAcquire(dataFolder, out var folderLock, out var lockProblem);
        // InUse is the only outcome that stops the run. Unavailable continues without the
        // protection and is reported further down, once there is a log to take the warning.
        if (outcome == DataFolderLock.Outcome.InUse)
        {
            var text = $"Wisp is already running on this data folder ('{dataFolder}'); this one closes without touching it.";
            Console.Error.WriteLine($"[Error] {text}");
            if (!options.Headless) NoticeWindow.Show(text, signals);
            return ExitDataFolderInUse;
        }
        // The lock may be null here, which using accepts. Declared ahead of the runtime, it is
        // released after it, so the folder stays claimed until the runtime is disposed.
        using var heldLock = folderLock;
        // Leftovers are removed only with the lock held; without it, another running game might
        // still be using those files.
        if (folderLock is not null) AtomicFile.RemoveLeftovers(dataFolder);
        var contentRoot = ContentStore.Locate(Environment.GetEnvironmentVariable(ContentStore.OverrideVariable), AppContext.BaseDirectory, out var lookedIn);
        if (contentRoot is null)
        {
            Console.Error.WriteLine(MissingContent(lookedIn));
            return 1;
        }
        var messages = new ScreenMessages();
        // Headless runs on the tests' host; the window drives its own runtime's frames.
        using var host = options.Headless ? new HeadlessHost(options.Seed, contentRoot, dataFolder) : null;
        // Exactly one of host and windowRuntime is non-null, which is what makes the
        // null-forgiving fallback on the next line valid.
        using var windowRuntime = host is null ? new Runtime(new RuntimeOptions { Seed = options.Seed, DataFolder = dataFolder, ContentRoot = contentRoot }) : null;
        var runtime = host?.Runtime ?? windowRuntime!;
        runtime.Log.MinimumLevel = LogLevel.Info;
        // Set before the services, replay and scene load, so their messages are seen. Warnings and
        // errors go to stderr, the rest to stdout, and each entry also reaches the on-screen
        // messages shared with the window.
        runtime.Log.Sink = e =>
        {
            (e.Level >= LogLevel.Warning ? Console.Error : Console.Out).WriteLine($"[{e.Level}] {e.Message}");
            messages.OnLog(e);
        };
        if (outcome == DataFolderLock.Outcome.Unavailable) runtime.Log.Warning($"Another Wisp on the same data folder would not be noticed: {lockProblem}.");
        ApplyServices(options, runtime);
        using var mix = OpenAudioOut(options, runtime);
        // A null mix is a failure only if --audio-out was given; OpenAudioOut has then already
        // printed why.
        if (options.AudioOut is not null && mix is null) return 1;
        InputReplay? replay = null;
        if (options.Replay is string replayFile)
        {
            try
            {
                // A replay warning is logged and the run continues; only InvalidDataException is
                // turned into a --replay error here.
                replay = InputReplay.Load(replayFile);
                if (replay.Warning is string w) runtime.Log.Warning(w);
            }
            catch (InvalidDataException e)
            {
                Console.Error.WriteLine($"wisp: --replay: {e.Message}");
                return 1;
            }
        }
        // A scene list or first scene that cannot be loaded would leave an empty scene to run: stop instead.
        string? contentError = LoadFirstScene(runtime, options);
        if (contentError is not null)
        {
            Console.Error.WriteLine($"wisp: the game's content in {runtime.Content.Root} is broken: {contentError}");
            return 1;
        }

        int code;
        if (host is not null) code = RunHeadless(options, host, replay, signals);
        else
        {
            using var window = new GameWindow(options, runtime, messages) { Replay = replay, Signals = signals };
            if (!window.Open()) return 1;
            window.Run();
            LogSignal(runtime, signals);
            if (options.Stats) Console.WriteLine($"stats: {window.Stats.Summary()}");
            code = 0;
        }
        // Runs while the runtime still exists, because the result is reported through its log. A
        // failed write is logged and leaves the exit code as it is.
        if (mix is not null) CloseAudioOut(mix, options.AudioOut!, runtime);
        return code;
    }

    /// <summary>The offline mix behind --audio-out, attached before anything plays; null (with the reason printed) when the file cannot be made.</summary>
    private static OfflineMix? OpenAudioOut(DesktopOptions options, Runtime runtime)
    {
        if (options.AudioOut is not string file) return null;
        try
        {
            var mix = OfflineMix.ToFile(file);
            runtime.Service<AudioMixer>().Mix = mix;
            return mix;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"wisp: --audio-out: '{file}' cannot be written: {e.Message}");
            return null;
        }
    }

    private static void CloseAudioOut(OfflineMix mix, string file, Runtime runtime)
    {
        // The mix is finished before its failure, length and peak are read, so the report covers
        // the whole of it.
        mix.Finish();
        if (mix.Failure is string why) runtime.Log.Error($"--audio-out: writing {file} failed after {mix.Seconds:0.00} s of sound: {why}");
        else runtime.Log.Info($"Sound mix written to {Path.GetFullPath(file)} ({mix.Seconds:0.00} s, peak {AudioMeter.ToDb(mix.Peak):0.0} dB{(mix.ClippedFrames > 0 ? $", {mix.ClippedFrames} samples clipped" : "")}).");
    }

    /// <summary>
    /// With the override variable set and not empty, only the first place searched is named, so the
    /// list must hold at least one entry; otherwise all places are listed.
    /// </summary>
    private static string MissingContent(List<string> lookedIn) =>
        Environment.GetEnvironmentVariable(ContentStore.OverrideVariable) is { Length: > 0 }
            ? $"wisp: {ContentStore.OverrideVariable} names {lookedIn[0]}, which holds no {ContentStore.MarkerFile}: it is not the game's content folder."
            : $"wisp: the game's content folder is missing: found no content/{ContentStore.MarkerFile} in {string.Join(", ", lookedIn)}. "
              + $"Unpack the whole release, or set {ContentStore.OverrideVariable} to the content folder.";

    /// <summary>Starts the game (its loading screen, or --level's gameplay), or the drawing's demo scene; the reason when the game's scenes cannot be loaded.</summary>
    private static string? LoadFirstScene(Runtime runtime, DesktopOptions options)
    {
        // The drawing's load test and --demo-cone keep the demo scene.
        if (options.Level is not null || (options.LoadTest is null && !options.DemoCone)) return GameBoot.Start(runtime, options.Level);
        // Reached only without --level and with a load test or --demo-cone. The callback builds
        // the base scene first, then adds the extras the options ask for.
        runtime.Scenes.Register(0, DemoScene.Name, scene =>
        {
            DemoScene.Build(scene);
            if (options.DemoCone) DemoScene.AddWatcher();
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
        return null;
    }

    /// <summary>Fixed frame time, scripted or replayed input; stops after --frames or at the end of the replay.</summary>
    private static void LogSignal(Runtime runtime, CloseSignals signals)
    {
        // Signal is null when the run ended for another reason, and then nothing is logged.
        if (signals.Signal is { } s) runtime.Log.Info($"Closing on {s}, as the close button would.");
    }

    private static int RunHeadless(DesktopOptions options, HeadlessHost host, InputReplay? replay, CloseSignals signals)
    {
        var runtime = host.Runtime;
        // A replay's screen size is used only if both sides are at least 1; a size of 0 by 0, or
        // no replay, gives 1080 by 1920.
        var screen = replay?.ScreenSize is { X: >= 1, Y: >= 1 } s ? s : new Vector2(1080, 1920);
        host.ScreenSize = screen;
        InputRecorder? recorder = null;
        // A replay takes precedence: with both options given, --record has no effect here.
        if (replay is not null) runtime.Input.Source = replay;
        else if (options.Record is string record)
        {
            // Headless has no devices: the recording holds the frames of the host's empty script.
            recorder = new InputRecorder(host.Script, record, screen);
            runtime.Input.Source = recorder;
        }
        // --frames wins, then the replay's length, then 600. With --frames 1000 and a replay of
        // 200 frames the loop still aims for 1000, since the Finished check below applies only
        // without --frames.
        int limit = options.Frames ?? (replay is not null ? replay.FrameCount : 600);
        var stats = new FrameStats();
        int frames = 0;
        // The recorder may be null, which using accepts; otherwise it is disposed as soon as the
        // loop ends, before the closing log lines.
        using (recorder)
        {
            while (frames < limit && !signals.Requested)
            {
                host.Step();
                // Called after the step so that the step's time and allocations count towards this
                // frame. FrameStats leaves out the first 30, so a 600-frame run measures 570.
                stats.EndFrame();
                frames++;
                if (options.Frames is null && replay is { Finished: true }) break;
            }
        }
        LogSignal(runtime, signals);
        runtime.Log.Info($"Ran {frames} frames headless.");
        if (options.Stats) Console.WriteLine($"stats (headless, no drawing): {stats.Summary()}");
        return 0;
    }

    /// <summary>The services the command line sets up: ads availability, region, developer tools, language.</summary>
    private static void ApplyServices(DesktopOptions options, Runtime runtime)
    {
        // Anything other than Never or Flaky, including no choice, makes ads always available.
        var availability = options.Ads switch
        {
            AdsMode.Never => AdAvailability.Never,
            AdsMode.Flaky => AdAvailability.Flaky,
            _ => AdAvailability.Always,
        };
        runtime.AddService(new AdNetwork(new AdNetworkSettings { Availability = availability, Seed = options.Seed }, runtime.Notifications, runtime.Prefs, runtime.Log));
        if (options.Region is string region) runtime.Service<Region>().Override(region);
        runtime.Service<DeveloperMode>().On = options.Dev;
        if (options.Language is string code)
        {
            // An unknown language code does not stop the run: the current language stays and the
            // warning names it.
            if (Localization.TryParse(code, out var language)) runtime.Service<Localization>().SetLanguage(language);
            else runtime.Log.Warning($"--lang {code}: no such language in the game; keeping {Localization.CodeOf(runtime.Service<Localization>().CurrentLanguage)}.");
        }
    }
}
