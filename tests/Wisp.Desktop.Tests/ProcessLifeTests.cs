/*
 * Runs the real game executable as a child process and judges it by its exit code, its output and
 * the files it leaves in its data folder. Each test has a folder of its own under a temporary
 * directory. The lock tests hold the folder from the test process itself, and the signal tests
 * wait for a first line of output before calling kill, since a signal sent earlier could arrive
 * before the game handles it.
 */
using System.Runtime.InteropServices;
using Wisp.Desktop.Window;
using Wisp.Engine.Storage;

namespace Wisp.Desktop.Tests;

/// <summary>How the game process starts and ends around its data folder: one game a folder, signals, --level.</summary>
[Collection(WindowCollection.Name)]
public sealed class ProcessLifeTests : IDisposable
{
    private const int SIGINT = 2;
    private const int SIGTERM = 15;

    private readonly string _dir = Directory.CreateTempSubdirectory("wisp-process-test-").FullName;

    /// <summary>
    /// Not created up front: tests that need the folder beforehand create it, and the others leave
    /// that to the code they run.
    /// </summary>
    private string Data => Path.Combine(_dir, "data");

    /// <summary>
    /// .NET's Process.Kill cannot send a chosen signal, so the C library is called directly. It
    /// returns 0 when the signal was sent.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [Fact]
    public void A_second_game_on_a_data_folder_says_so_and_leaves_the_folder_alone()
    {
        Directory.CreateDirectory(Data);
        Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(Data, out var held, out _));
        // The lock is held until this block ends, which is what lets the later run in the same
        // folder succeed.
        using (held)
        {
            var (code, output) = GameProcess.Run(window: false, "--headless", "--frames", "5", "--data-dir", Data);
            Assert.True(code == Wisp.Desktop.Program.ExitDataFolderInUse, output);
            Assert.Contains("already running on this data folder", output);
            // The lock file is the only file there, so the refused game wrote no save, log or
            // settings.
            Assert.Equal(new[] { DataFolderLock.FileName }, Directory.GetFiles(Data).Select(Path.GetFileName));
        }
        // Once the first one is gone, the folder is free.
        var (again, log) = GameProcess.Run(window: false, "--headless", "--frames", "5", "--data-dir", Data);
        Assert.True(again == 0, log);
    }

    [DisplayFact]
    public async Task A_second_game_in_a_window_shows_why_it_stops_until_told_to_close()
    {
        Directory.CreateDirectory(Data);
        Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(Data, out var held, out _));
        using (held)
        {
            using var p = GameProcess.Start("--data-dir", Data);
            // Standard output is drained in the background; a child that fills an unread pipe
            // would block and never exit.
            var output = p.StandardOutput.ReadToEndAsync();
            // Waiting for this line shows that the game has reached its refusal before it is told
            // to close.
            var said = await p.StandardError.ReadLineAsync();
            Assert.Contains("already running on this data folder", said);
            Assert.Equal(0, kill(p.Id, SIGTERM));
            Assert.True(p.WaitForExit(TimeSpan.FromMinutes(1)));
            // Closing by signal must not turn the refusal into a success: the exit code still says
            // the folder is in use.
            Assert.True(p.ExitCode == Wisp.Desktop.Program.ExitDataFolderInUse, said + await output);
            Assert.Equal(new[] { DataFolderLock.FileName }, Directory.GetFiles(Data).Select(Path.GetFileName));
        }
    }

    [Theory]
    [InlineData(SIGTERM, "SIGTERM")]
    [InlineData(SIGINT, "SIGINT")]
    public async Task A_close_signal_ends_a_headless_run_as_the_close_button_does(int signal, string name)
    {
        // The frame count is far too large to finish within the test, so only the signal can end
        // the run.
        using var p = GameProcess.Start("--headless", "--frames", "1000000000", "--data-dir", Data);
        var errors = p.StandardError.ReadToEndAsync();
        Assert.NotNull(p.StandardOutput.ReadLine()); // the log is up, so the handlers are in
        Assert.Equal(0, kill(p.Id, signal));
        var rest = await p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(1)));
        Assert.True(p.ExitCode == 0, rest + await errors);
        Assert.Contains($"Closing on {name}", rest);
        // The closing summary is still printed, so the run ended in order and was not cut off.
        Assert.Contains("frames headless", rest);
    }

    [DisplayFact]
    public async Task A_close_signal_to_the_window_writes_the_window_state()
    {
        using var p = GameProcess.Start("--data-dir", Data);
        var errors = p.StandardError.ReadToEndAsync();
        Assert.NotNull(p.StandardOutput.ReadLine());
        Assert.Equal(0, kill(p.Id, SIGTERM));
        var rest = await p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(1)));
        Assert.True(p.ExitCode == 0, rest + await errors);
        Assert.True(File.Exists(Path.Combine(Data, WindowState.FileName)), rest);
    }

    [Fact]
    public void Playing_an_earlier_level_by_flag_never_lowers_the_stored_progress()
    {
        // The value has to reach the file here, because the game reads it from another process.
        new Preferences(Path.Combine(Data, Preferences.FileName)).SetInt("CurrentLevelIndex", 5);
        var (code, output) = GameProcess.Run(window: false, "--headless", "--level", "2", "--frames", "10", "--data-dir", Data);
        Assert.True(code == 0, output);
        // Proves that level 2 really was played; otherwise the unchanged progress below would mean
        // little.
        Assert.Contains("\"Level_002_", File.ReadAllText(Path.Combine(Data, "analytics.jsonl")));
        // A new Preferences object reads the file as the game left it, not the values held by the
        // one above.
        Assert.Equal(5, new Preferences(Path.Combine(Data, Preferences.FileName)).GetInt("CurrentLevelIndex"));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
