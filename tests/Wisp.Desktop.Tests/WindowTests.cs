/*
 * Runs the real game as a separate process and judges it from outside, by its exit code, its
 * console output and the files it leaves. Window tests take a screenshot and count or sample
 * pixels in it, while headless ones check recordings, replays and sound files. Each test points
 * the game at a data folder inside its own temporary directory, so saved state does not leak
 * between tests. The process output is passed as the message of many assertions, so a failed run
 * explains itself.
 */
using Raylib_cs;
using Wisp.Desktop.Window;

namespace Wisp.Desktop.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, so window tests sharing this name do
/// not overlap.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wisp-window-test-").FullName;

    [WindowFact]
    public void The_demo_scene_draws_a_picture_with_shapes_and_text()
    {
        var shot = Path.Combine(_dir, "out.png");
        // The game is told to stop by itself after 120 frames, so the screenshot exists by the
        // time Run returns.
        var (code, output) = GameProcess.Run(window: true, "--load-test", "1", "--frames", "120", "--screenshot", shot, "--stats", "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(code == 0, output);
        Assert.True(File.Exists(shot), output);
        Assert.Contains("bytes allocated per frame", output);

        // Raylib keeps the pixels in unmanaged memory that the garbage collector does not free,
        // hence the unload in the finally block even when an assertion throws.
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((540, 960), (image.Width, image.Height));
            // The sample sits at the bottom centre, two rows above the edge, far from the stats
            // line it is compared with below.
            var background = Raylib.GetImageColor(image, image.Width / 2, image.Height - 2);
            var colours = new HashSet<int>();
            // Every fourth pixel both ways gives 135 × 240 = 32,400 samples, plenty to tell a
            // drawn scene from a blank one at a fraction of the reads.
            for (int y = 0; y < image.Height; y += 4)
                for (int x = 0; x < image.Width; x += 4)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // The three channels are packed into one int so the set compares colours by
                    // value; alpha is left out.
                    colours.Add(c.R << 16 | c.G << 8 | c.B);
                }
            Assert.True(colours.Count > 300, $"only {colours.Count} distinct colours: the picture looks blank");

            // The stats line (text in a dark band, top left) is not the background.
            int textPixels = 0;
            for (int y = 6; y < 30; y++)
                for (int x = 8; x < 200; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // High green with red held under 220 picks out the tinted text and leaves out
                    // white, which would pass a plain brightness test.
                    if (c.G > 200 && c.R < 220) textPixels++;
                }
            Assert.True(textPixels > 100, $"{textPixels} text pixels in the stats line");
            Assert.NotEqual(background, Raylib.GetImageColor(image, 20, 15));

            // The demo's title, a TTF text of the interface, is drawn in its violet near the top.
            int titlePixels = 0;
            for (int y = 50; y < 140; y++)
                for (int x = 160; x < 380; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // Blue must be strong while red and green stay low, so the pale parts of the
                    // picture do not count as title.
                    if (c.B > 140 && c.R < 150 && c.G < 120) titlePixels++;
                }
            Assert.True(titlePixels > 400, $"{titlePixels} title pixels");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [WindowFact]
    public void The_window_size_flag_sets_the_picture_size_and_is_not_remembered()
    {
        var shot = Path.Combine(_dir, "small.png");
        var data = Path.Combine(_dir, "data");
        var (code, output) = GameProcess.Run(window: true, "--frames", "5", "--window", "360x640", "--screenshot", shot, "--data-dir", data);
        Assert.True(code == 0, output);
        var image = Raylib.LoadImage(shot);
        Assert.Equal((360, 640), (image.Width, image.Height));
        Raylib.UnloadImage(image);
        // A remembered size would have been written to this file in the data folder, so its
        // absence shows that the flag holds for one run.
        Assert.False(File.Exists(Path.Combine(data, WindowState.FileName)));
    }

    [WindowFact]
    public void A_vision_cone_that_sees_the_ghost_draws_an_alarm_red_fan_on_the_floor()
    {
        // The demo's lookout sees nothing; --demo-cone adds a watcher in the lower left with the ghost in its cone.
        var calm = Path.Combine(_dir, "calm.png");
        var alarm = Path.Combine(_dir, "alarm.png");
        var data = Path.Combine(_dir, "data");
        // The two runs differ in --demo-cone and the output file alone, so a change in red pixels
        // can be put down to the added watcher.
        var (code, output) = GameProcess.Run(window: true, "--load-test", "1", "--frames", "30", "--screenshot", calm, "--data-dir", data);
        Assert.True(code == 0, output);
        (code, output) = GameProcess.Run(window: true, "--load-test", "1", "--demo-cone", "--frames", "30", "--screenshot", alarm, "--data-dir", data);
        Assert.True(code == 0, output);

        // Covers x 0 to 379 and y 540 to 799 of the 540 by 960 picture.
        var region = new Rectangle(0, 540, 380, 260);
        int before = AlarmPixels(calm, region), after = AlarmPixels(alarm, region);
        // The difference is tested rather than the second count, because red things already in the
        // scene would be counted in both pictures.
        Assert.True(after - before > 2000, $"{before} alarm-red pixels in the lower left before the watcher, {after} with its cone on the ghost");
    }

    [WindowFact]
    public void The_shops_icons_are_pictures_of_the_ghost_wearing_each_skin()
    {
        // Three levels won, so the shop is offered; a finger taps its button once the menu is up.
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        // The file has to be in place before the process starts, since the game reads its progress
        // from the data folder.
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{"version":1,"ints":{"CurrentLevelIndex":3},"floats":{},"strings":{}}""");
        var replay = Path.Combine(_dir, "shop.jsonl");
        var lines = new List<string> { """{"format":"wisp-input","version":1,"screen":[1080,1920]}""" };
        // Frames 1 to 399 give the menu time to come up, frames 400 and 401 hold the finger down,
        // and the 39 after that lift it and let the shop open. The doubled dollar sign makes {{f}}
        // the inserted value, so single braces stay plain JSON.
        for (int f = 1; f <= 440; f++)
            lines.Add(f is 400 or 401 ? $$"""{"f":{{f}},"c":[[0,400,300]],"p":[0,0]}""" : $$"""{"f":{{f}},"p":[0,0]}""");
        File.WriteAllLines(replay, lines);
        var shot = Path.Combine(_dir, "shop.png");
        var (code, output) = GameProcess.Run(window: true, "--replay", replay, "--frames", "440", "--screenshot", shot, "--data-dir", data);
        Assert.True(code == 0, output);

        // The first slot (the plain ghost, owned): a white ghost in the middle of its icon, the
        // slot's lilac round it where a plain image would be a white square.
        var image = Raylib.LoadImage(shot);
        try
        {
            // The picture may be the window's size rather than the recording's: places scale with it.
            float k = image.Width / 1080f;
            // One factor serves both axes, which holds only if the picture has the recording's
            // proportions.
            Assert.Equal(1920f * k, image.Height, 1f);
            static bool White(Color c) => c.R > 225 && c.G > 225 && c.B > 225;
            // Image rows count down from the top, so 1920 − 551 turns a height above the bottom
            // edge into a row. With k = 0.5 the centre is (125, 684) and half is 50.
            int cx = (int)(250 * k), cy = (int)((1920 - 551) * k), half = (int)(100 * k), white = 0;
            for (int y = cy - half; y < cy + half; y++)
                for (int x = cx - half; x < cx + half; x++)
                    if (White(Raylib.GetImageColor(image, x, y))) white++;
            // Some of the icon's square is the ghost, much of it is not (a plain image would be all white).
            Assert.InRange(white, (int)(1500 * k * k), (int)(30000 * k * k));
            // At 90 of the 100 units from the centre, these points lie just inside the square
            // counted above.
            int corner = (int)(90 * k);
            foreach (var (x, y) in new[] { (cx - corner, cy - corner), (cx + corner, cy - corner), (cx - corner, cy + corner), (cx + corner, cy + corner) })
                Assert.False(White(Raylib.GetImageColor(image, x, y)), $"the icon's corner at ({x}, {y}) is white: a plain square, not a picture");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // Strongly red pixels: the fan's alarm tint over the pale floor.
    private static int AlarmPixels(string file, Rectangle region)
    {
        var image = Raylib.LoadImage(file);
        try
        {
            // The caller's region is in pixels of a 540 by 960 picture, so another size would make
            // the count meaningless.
            Assert.Equal((540, 960), (image.Width, image.Height));
            int n = 0;
            for (int y = (int)region.Y; y < region.Y + region.Height; y++)
                for (int x = (int)region.X; x < region.X + region.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // Red has to lead both other channels by 60, not just be bright: (220, 120,
                    // 110) counts, while white and (255, 200, 200) do not.
                    if (c.R >= 180 && c.R - c.G >= 60 && c.R - c.B >= 60) n++;
                }
            return n;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Exit code 2 stands for a command line that cannot be understood and comes with the usage
    /// text; a file that cannot be used gives 1 in the tests below.
    /// </summary>
    [Fact]
    public void A_bad_flag_prints_the_usage_and_exits_with_2()
    {
        var (code, output) = GameProcess.Run(window: false, "--frames", "many");
        Assert.Equal(2, code);
        Assert.Contains("--frames needs a frame count", output);
        Assert.Contains("usage: wisp", output);
    }

    [Fact]
    public void Headless_records_frames_and_plays_the_recording_back()
    {
        var rec = Path.Combine(_dir, "r.rep");
        var data = Path.Combine(_dir, "data");
        var (code, output) = GameProcess.Run(window: false, "--headless", "--frames", "30", "--record", rec, "--data-dir", data);
        Assert.True(code == 0, output);
        Assert.Contains("Ran 30 frames headless", output);
        Assert.Equal(31, File.ReadAllLines(rec).Length); // a header and one line a frame

        (code, output) = GameProcess.Run(window: false, "--headless", "--replay", rec, "--data-dir", data);
        Assert.True(code == 0, output);
        Assert.Contains("Ran 30 frames headless", output);
    }

    [Fact]
    public void A_broken_replay_is_refused_with_its_reason()
    {
        var rec = Path.Combine(_dir, "bad.rep");
        File.WriteAllText(rec, "not a recording\n");
        var (code, output) = GameProcess.Run(window: false, "--headless", "--replay", rec, "--data-dir", Path.Combine(_dir, "data"));
        Assert.Equal(1, code);
        Assert.Contains("--replay: " + rec, output);
        // Lines of a .NET stack trace start with three spaces and "at", so this text would give
        // away an unhandled exception.
        Assert.DoesNotContain("   at ", output); // a message, not a stack trace
    }

    [Fact]
    public void Headless_audio_out_writes_the_run_s_mix_the_same_bytes_every_time()
    {
        var data = Path.Combine(_dir, "data");
        // The test does not create the "sound" folder, so the game has to make it before writing.
        var first = Path.Combine(_dir, "sound", "a.wav");
        var second = Path.Combine(_dir, "b.wav");
        var (code, output) = GameProcess.Run(window: false, "--headless", "--level", "2", "--frames", "120", "--audio-out", first, "--data-dir", data);
        Assert.True(code == 0, output);
        Assert.Contains("Sound mix written to", output);
        (code, output) = GameProcess.Run(window: false, "--headless", "--level", "2", "--frames", "120", "--audio-out", second, "--data-dir", Path.Combine(_dir, "data2"));
        Assert.True(code == 0, output);
        var bytes = File.ReadAllBytes(first);
        // 44,100 samples a second over 60 frames is 735 a frame, and two channels of two bytes
        // make 4 bytes a sample. With the 44-byte header that comes to 352,844 bytes.
        Assert.Equal(44 + 120 * 735 * 4, bytes.Length); // 120 frames of 1/60 s, 16-bit stereo at 44.1 kHz
        Assert.Equal(bytes, File.ReadAllBytes(second));
    }

    [Fact]
    public void An_audio_out_file_that_cannot_be_made_is_refused_with_its_reason()
    {
        // An ordinary file stands where the path needs a folder, so creating mix.wav below it must
        // fail.
        var blocker = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocker, "");
        var (code, output) = GameProcess.Run(window: false, "--headless", "--frames", "5", "--audio-out", Path.Combine(blocker, "mix.wav"), "--data-dir", Path.Combine(_dir, "data"));
        Assert.Equal(1, code);
        Assert.Contains("--audio-out: ", output);
        Assert.DoesNotContain("   at ", output);
    }

    [WindowFact]
    public void The_window_writes_its_mix_too()
    {
        var wav = Path.Combine(_dir, "window.wav");
        var (code, output) = GameProcess.Run(window: true, "--frames", "30", "--audio-out", wav, "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(code == 0, output);
        var bytes = File.ReadAllBytes(wav);
        Assert.True(bytes.Length > 44 && "RIFF"u8.SequenceEqual(bytes.AsSpan(0, 4)), output);
        // In a WAV file with a 44-byte header, bytes 40 to 43 hold the length of the sound data. A
        // header not completed at the end of the run would disagree with the file's real size.
        Assert.Equal(bytes.Length - 44, BitConverter.ToInt32(bytes, 40));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
