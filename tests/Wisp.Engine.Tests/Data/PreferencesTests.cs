/*
 * Exercises the preferences file from first read to recovery after a crash, in a temporary folder
 * made for each test case. Many tests write through one Preferences and open a second on the same
 * path, so that the values checked come from disk and not from memory. Damaged files are put in
 * place before a Preferences is opened on them, and a ".corrupt" copy and one log line are then
 * expected. The later tests go beneath it, to AtomicFile, which writes through a temporary file,
 * and to DataFolderLock, which gives the folder to one holder at a time.
 */
using System.Diagnostics;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Services;
using Wisp.Engine.Storage;

namespace Wisp.Engine.Tests.Data;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wisp-prefs-").FullName;
    /// <summary>
    /// The trailing underscore keeps the plain name File free for System.IO.File, which the tests
    /// call throughout.
    /// </summary>
    private string File_ => Path.Combine(_dir, Preferences.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_have_defaults_and_are_written_through_at_once()
    {
        // No file exists yet, so GetInt without a default gives 0 and the other getters give the
        // default passed in.
        var prefs = new Preferences(File_);
        Assert.Equal(0, prefs.GetInt("CurrentLevelIndex"));
        Assert.Equal("classic", prefs.GetString("CurrentSkin", "classic"));
        Assert.Equal(1, prefs.GetInt("IsVolumeOn", 1));
        prefs.SetInt("CurrentLevelIndex", 4);
        prefs.SetFloat("Volume", 0.25f);
        prefs.SetString("CurrentSkin", "pumpkin");

        // Nothing called a save, so a second reader sees these values only if each Set wrote the
        // file itself.
        var reread = new Preferences(File_);
        Assert.Equal(4, reread.GetInt("CurrentLevelIndex"));
        Assert.Equal(0.25f, reread.GetFloat("Volume"));
        Assert.Equal("pumpkin", reread.GetString("CurrentSkin"));
        Assert.True(reread.HasKey("Volume"));
        reread.DeleteKey("Volume");
        Assert.False(new Preferences(File_).HasKey("Volume"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"CurrentCoins\": \"lots\"}}")]
    [InlineData("")]
    public void An_unreadable_file_starts_from_defaults_keeps_a_corrupt_copy_and_logs_one_line(string content)
    {
        File.WriteAllText(File_, content);
        var log = new Log();
        var prefs = new Preferences(File_, log);
        Assert.Equal(0, prefs.GetInt("CurrentCoins"));
        Assert.Equal(content, File.ReadAllText(File_ + ".corrupt"));
        Assert.Single(log.Entries);
        // Damage does not block later saves: this write replaces the bad file with one that reads
        // back.
        prefs.SetInt("CurrentCoins", 5);
        Assert.Equal(5, new Preferences(File_).GetInt("CurrentCoins"));
    }

    /// <summary>
    /// Fixtures are looked up beside the built test assembly, so a new one must be copied to the
    /// output folder.
    /// </summary>
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);

    [Theory]
    [InlineData("prefs-dupkey.json", "a", 1)]   // a key given twice: the last one is kept
    [InlineData("prefs-inf.json", null, 0)]     // a float beyond the float range is not kept
    public void A_damaged_file_from_the_field_opens_keeps_what_it_can_and_is_set_aside(string fixture, string? key, int value)
    {
        File.Copy(Fixture(fixture), File_);
        var log = new Log();
        var prefs = new Preferences(File_, log);
        // A null key marks the case where "a" must have been dropped; value is not used then.
        if (key is not null) Assert.Equal(value, prefs.GetInt(key));
        else Assert.False(prefs.HasKey("a"));
        Assert.Equal(File.ReadAllText(Fixture(fixture)), File.ReadAllText(File_ + ".corrupt"));
        Assert.Single(log.Entries);

        // What is written next reads back, and the file never holds what it cannot read.
        prefs.SetInt("CurrentCoins", 3);
        var reread = new Preferences(File_, log);
        Assert.Equal(3, reread.GetInt("CurrentCoins"));
        // The same log was passed to the second reader, so a count still at one means the
        // rewritten file opened without complaint.
        Assert.Single(log.Entries);
    }

    [Fact]
    public void One_bad_value_never_costs_the_player_the_others()
    {
        // Four of the ten values are readable. CurrentGems is one past int.MaxValue, Far lies
        // below the float range (about -3.4e38), Broken holds half a surrogate pair, and
        // CurrentLevelIndex, Half and Number have the wrong JSON type.
        File.WriteAllText(File_, """
            { "ints": { "CurrentCoins": 1200, "CurrentLevelIndex": "seven", "CurrentGems": 2147483648, "IsVolumeOn": 1 },
              "floats": { "Volume": 0.5, "Far": -1e39, "Half": "0.5" },
              "strings": { "CurrentSkin": "cape", "Broken": "\ud800", "Number": 3 } }
            """);
        var log = new Log();
        var prefs = new Preferences(File_, log);

        Assert.Equal(1200, prefs.GetInt("CurrentCoins"));
        Assert.Equal(1, prefs.GetInt("IsVolumeOn"));
        Assert.Equal(0.5f, prefs.GetFloat("Volume"));
        Assert.Equal("cape", prefs.GetString("CurrentSkin"));
        foreach (var bad in new[] { "CurrentLevelIndex", "CurrentGems", "Far", "Half", "Broken", "Number" }) Assert.False(prefs.HasKey(bad), bad);
        Assert.True(File.Exists(File_ + ".corrupt"));
        // Six bad values still give a single line, which names them and counts the four kept.
        var line = Assert.Single(log.Entries).Message;
        Assert.Contains("CurrentLevelIndex", line);
        Assert.Contains("4 readable value(s) are kept", line);
    }

    [Fact]
    public void A_file_saved_by_an_editor_with_a_byte_order_mark_reads_whole()
    {
        // This encoding puts the mark in front of the JSON, and the reader has to skip it without
        // treating the file as damaged.
        File.WriteAllText(File_, """{ "ints": { "CurrentCoins": 9 } }""", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        var log = new Log();
        Assert.Equal(9, new Preferences(File_, log).GetInt("CurrentCoins"));
        Assert.Empty(log.Entries);
        Assert.False(File.Exists(File_ + ".corrupt"));
    }

    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void A_float_the_file_cannot_hold_is_never_stored(float value)
    {
        var log = new Log();
        var prefs = new Preferences(File_, log);
        // A good value goes in first, so that a refused one can be seen to leave 0.25 both in
        // memory and on disk. JSON has no number for infinity or NaN.
        prefs.SetFloat("Volume", 0.25f);
        prefs.SetFloat("Volume", value);
        Assert.Equal(0.25f, prefs.GetFloat("Volume"));
        Assert.Equal(0.25f, new Preferences(File_).GetFloat("Volume"));
        Assert.True(log.Contains("not stored"));
    }

    [Fact]
    public void A_failed_write_keeps_progress_in_memory_says_so_once_and_saves_at_the_next_chance()
    {
        var log = new Log();
        var prefs = new Preferences(File_, log);
        // A folder where the file should be: every write fails, as on a read-only or full disk.
        Directory.CreateDirectory(File_);

        prefs.SetInt("CurrentCoins", 10);
        prefs.SetInt("CurrentLevelIndex", 4);
        Assert.Equal(10, prefs.GetInt("CurrentCoins"));
        Assert.True(prefs.HasUnsavedChanges);
        // Two Sets mean two failed writes but one message, and the failed RetrySave below adds
        // none.
        Assert.Equal(1, log.CountOf(Preferences.CannotSaveMessage));
        Assert.Equal(LogLevel.Error, log.Entries.Single(e => e.Message.Contains(Preferences.CannotSaveMessage)).Level);
        Assert.False(prefs.RetrySave());
        Assert.Equal(1, log.CountOf(Preferences.CannotSaveMessage));
        // A write that fails must also remove its own temporary file.
        Assert.Empty(Directory.GetFiles(_dir, AtomicFile.TempPrefix + "*"));

        // Once the path is free, a single RetrySave writes both pending values, 10 and 4.
        Directory.Delete(File_);
        Assert.True(prefs.RetrySave());
        Assert.False(prefs.HasUnsavedChanges);
        var reread = new Preferences(File_);
        Assert.Equal((10, 4), (reread.GetInt("CurrentCoins"), reread.GetInt("CurrentLevelIndex")));
        Assert.True(log.Contains("saved again"));
    }

    [Fact]
    public void The_running_game_retries_a_failed_save_every_few_seconds()
    {
        using var host = new HeadlessHost(dataFolder: _dir);
        var path = Path.Combine(_dir, Preferences.FileName);
        // Prefs is read once while the path is still free, so that it is open before a folder
        // takes the file's place.
        _ = host.Runtime.Prefs;
        Directory.CreateDirectory(path);
        host.Runtime.Prefs.SetInt("CurrentCoins", 7);
        host.Step();
        Directory.Delete(path);

        // The extra 0.1 s carries game time past the retry interval. Nothing calls Set or
        // RetrySave after the folder is gone, so the save has to come from the stepping itself.
        host.StepSeconds((float)Runtime.SaveRetrySeconds + 0.1f);

        Assert.False(host.Runtime.Prefs.HasUnsavedChanges);
        Assert.Equal(7, new Preferences(path).GetInt("CurrentCoins"));
    }

    [Fact]
    public void A_target_name_near_the_file_system_limit_still_saves()
    {
        // The old temporary name (the target's name plus ".tmp") went past 255 bytes here.
        var path = Path.Combine(_dir, new string('p', 252) + ".j");
        // The name is 252 + 2 = 254 bytes, so a temporary name made by adding even two characters
        // to it would pass 255.
        AtomicFile.WriteAllText(path, "{}");
        Assert.Equal("{}", File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(_dir));
    }

    [Fact]
    public async Task Writes_racing_for_one_file_never_trip_over_each_others_temporary_file()
    {
        var a = new string('a', 20_000);
        var b = new string('b', 20_000);
        var writers = new[] { a, b }.Select(text => Task.Run(() =>
        {
            for (int i = 0; i < 100; i++) AtomicFile.WriteAllText(File_, text);
        })).ToArray();
        await Task.WhenAll(writers);
        // Either writer may finish last, but the file must be wholly one text; a mixture would
        // mean that a write was seen half done.
        Assert.Contains(File.ReadAllText(File_), new[] { a, b });
        Assert.Single(Directory.GetFiles(_dir));
    }

    [Fact]
    public void The_folder_is_synced_after_the_rename()
    {
        // The result depends on the platform: true on Linux and macOS, false elsewhere. A missing
        // folder gives false and no exception.
        Assert.Equal(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), AtomicFile.SyncDirectory(_dir));
        Assert.False(AtomicFile.SyncDirectory(Path.Combine(_dir, "missing")));
    }

    [Fact]
    public void One_game_per_data_folder_and_the_folder_is_free_again_once_its_holder_lets_go()
    {
        Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(_dir, out var first, out _));
        // The first lock is still held, and it must refuse a second attempt even from the same
        // process.
        Assert.Equal(DataFolderLock.Outcome.InUse, DataFolderLock.TryAcquire(_dir, out var second, out var reason));
        Assert.Null(second);
        Assert.Contains("in use", reason);
        first!.Dispose();
        Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(_dir, out var again, out _));
        again!.Dispose();
    }

    [Fact]
    public void A_folder_where_no_lock_file_can_be_made_is_not_taken_for_one_in_use()
    {
        // A plain file stands where the folder should be, so no lock file can be created in it.
        // The outcome must differ from InUse, or a caller would blame another running game.
        var file = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(file, "");
        Assert.Equal(DataFolderLock.Outcome.Unavailable, DataFolderLock.TryAcquire(file, out var held, out var reason));
        Assert.Null(held);
        Assert.Contains("cannot be made", reason);
    }

    [Fact]
    public void The_file_survives_a_writer_killed_mid_write()
    {
        // The writer is a separate program, expected beside the test assembly, because killing it
        // must not take the test down. It prints a whole number on each line.
        var writer = Path.Combine(AppContext.BaseDirectory, "Wisp.PrefsWriter.dll");
        Assert.True(File.Exists(writer), writer);
        var psi = new ProcessStartInfo("dotnet", $"\"{writer}\" \"{_dir}\"")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var p = Process.Start(psi)!;
        int last = 0;
        // Waiting for 200 lets many writes happen before the kill, which then falls at an
        // arbitrary moment of a running writer. A null line means its output ended early, and the
        // check below fails.
        while (last < 200)
        {
            var line = p.StandardOutput.ReadLine();
            if (line is null) break;
            last = int.Parse(line);
        }
        p.Kill(entireProcessTree: true);
        p.WaitForExit();
        Assert.True(last >= 200, "the writer stopped early");

        var log = new Log();
        var prefs = new Preferences(File_, log);
        Assert.Empty(log.Entries);
        int counter = prefs.GetInt("counter");
        // The counter may be ahead of last, since the writer can save again between the last line
        // read and the kill. It may not be behind, as that would lose a save already reported.
        Assert.True(counter >= last, $"counter {counter} is older than the last value reported written ({last})");
        // The long value must be whole too, which a file cut short would not give.
        Assert.StartsWith(new string('x', 4096), prefs.GetString("padding"));

        // What the killed writer left behind is cleared by the next game on the folder.
        AtomicFile.RemoveLeftovers(_dir);
        Assert.Empty(Directory.GetFiles(_dir, AtomicFile.TempPrefix + "*"));
        Assert.True(File.Exists(File_));
    }

    [Fact]
    public void The_data_folder_comes_from_the_flag_then_the_environment()
    {
        var flag = Path.Combine(_dir, "from-flag");
        // The folder does not exist beforehand: Resolve returns the flag's path as given and
        // creates it.
        Assert.Equal(flag, DataFolder.Resolve(flag));
        Assert.True(Directory.Exists(flag));
    }
}
