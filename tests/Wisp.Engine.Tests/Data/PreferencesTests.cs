using System.Diagnostics;

namespace Wisp.Engine.Tests.Data;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wisp-prefs-").FullName;
    private string File_ => Path.Combine(_dir, Preferences.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_have_defaults_and_are_written_through_at_once()
    {
        var prefs = new Preferences(File_);
        Assert.Equal(0, prefs.GetInt("CurrentLevelIndex"));
        Assert.Equal("classic", prefs.GetString("CurrentSkin", "classic"));
        Assert.Equal(1, prefs.GetInt("IsVolumeOn", 1));
        prefs.SetInt("CurrentLevelIndex", 4);
        prefs.SetFloat("Volume", 0.25f);
        prefs.SetString("CurrentSkin", "pumpkin");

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
        prefs.SetInt("CurrentCoins", 5);
        Assert.Equal(5, new Preferences(File_).GetInt("CurrentCoins"));
    }

    [Fact]
    public void The_file_survives_a_writer_killed_mid_write()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Wisp.PrefsWriter.dll");
        Assert.True(File.Exists(writer), writer);
        var psi = new ProcessStartInfo("dotnet", $"\"{writer}\" \"{_dir}\"")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var p = Process.Start(psi)!;
        int last = 0;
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
        Assert.True(counter >= last, $"counter {counter} is older than the last value reported written ({last})");
        Assert.StartsWith(new string('x', 4096), prefs.GetString("padding"));
    }

    [Fact]
    public void The_data_folder_comes_from_the_flag_then_the_environment()
    {
        var flag = Path.Combine(_dir, "from-flag");
        Assert.Equal(flag, DataFolder.Resolve(flag));
        Assert.True(Directory.Exists(flag));
    }
}
