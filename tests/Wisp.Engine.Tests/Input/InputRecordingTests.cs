/*
 * Checks that input recorded to JSON lines can be played back exactly. InputRecorder wraps another
 * source and writes what it polls, and InputReplay parses that text and acts as a source itself.
 * Run drives either one through a headless host and describes each frame's input as a string, so
 * two runs can be compared line by line. The other tests call Poll or Parse directly to cover a
 * shifted start frame, a cut-off file and broken files.
 */
using System.Numerics;
using System.Text;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Input;

namespace Wisp.Engine.Tests.Input;

public class InputRecordingTests
{
    /// <summary>
    /// Two fingers, a key and an axis overlap in time, with fractions such as 333.3 that would
    /// expose any rounding in the file. The last event is the lift of the seven-step drag on frame
    /// 10, within the 12 frames the test runs.
    /// </summary>
    private static void Script(ScriptedInput s) =>
        s.Drag(2, new Vector2(100.25f, 200.5f), new Vector2(333.3f, 777.7f), 7)
         .Down(4, new Vector2(900, 100), id: 1).Move(6, new Vector2(901.123f, 150.5f), id: 1).Up(9, id: 1)
         .KeyDown(3, Key.Space).KeyUp(5, Key.Space)
         .Axis(3, "Horizontal", 0.3f).Axis(8, "Horizontal", 0f);

    private static List<string> Run(IInputSource source, int frames, Action<HeadlessHost>? arrange = null)
    {
        using var host = new HeadlessHost();
        host.NewScene();
        arrange?.Invoke(host);
        host.Runtime.Input.Source = source;
        var lines = new List<string>();
        var probe = new Node("Probe").AddComponent<StateProbe>();
        // The probe reads input from inside the running frame, so it sees what game code would
        // see. The "R" format keeps enough digits to tell any two different floats apart.
        probe.Read = () =>
        {
            var input = host.Runtime.Input;
            var sb = new StringBuilder();
            foreach (var t in input.Touches) sb.Append($"{t.FingerId}:{t.Phase}@{t.Position.X:R},{t.Position.Y:R} d{t.DeltaPosition.X:R},{t.DeltaPosition.Y:R} ");
            sb.Append($"space={input.GetKey(Key.Space)} h={input.GetAxis("Horizontal"):R} m={input.GetMouseButton(0)} p={input.MousePosition}");
            lines.Add(sb.ToString());
        };
        host.Step(frames);
        return lines;
    }

    [Fact]
    public void A_replayed_session_gives_the_same_input_frame_by_frame()
    {
        var path = Path.Combine(Path.GetTempPath(), $"wisp-rec-{Guid.NewGuid():N}.jsonl");
        try
        {
            var scripted = new ScriptedInput();
            Script(scripted);
            List<string> recorded;
            // The recorder is disposed at the end of this statement, before InputReplay.Load opens
            // the same path.
            using (var recorder = new InputRecorder(scripted, path, new Vector2(1080, 1920)))
                recorded = Run(recorder, 12);

            var replay = InputReplay.Load(path);
            var replayed = Run(replay, 12);

            Assert.Equal(recorded, replayed);
            Assert.Equal(new Vector2(1080, 1920), replay.ScreenSize);
            Assert.True(replay.Finished);
            Assert.Null(replay.Warning);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_replay_started_later_in_a_run_lines_up_with_its_first_frame()
    {
        // ToArray still works on a MemoryStream that has been closed, so it does not matter
        // whether the recorder closes the stream.
        var stream = new MemoryStream();
        var scripted = new ScriptedInput();
        scripted.Tap(1, new Vector2(5, 5));
        using (var rec = new InputRecorder(scripted, stream, new Vector2(100, 100)))
        {
            var raw = new RawInput();
            // The host is left out here, so the test must clear the RawInput itself before each
            // poll; otherwise old contacts could stay in it.
            for (int f = 1; f <= 3; f++) { raw.Clear(); rec.Poll(f, raw); }
        }
        var replay = InputReplay.Parse(Encoding.UTF8.GetString(stream.ToArray()));
        var got = new List<int>();
        var r = new RawInput();
        // The first frame polled, 50, stands for recorded frame 1, so the tap shows there. Frame
        // 53 would be recorded frame 4, past the end, and gives no contacts.
        for (int f = 50; f <= 53; f++) { r.Clear(); replay.Poll(f, r); got.Add(r.Contacts.Count); }

        Assert.Equal(new[] { 1, 0, 0, 0 }, got);
    }

    private const string Header = "{\"format\":\"wisp-input\",\"version\":1,\"screen\":[1080,1920]}\n";

    [Fact]
    public void A_recording_cut_off_mid_line_plays_every_finished_frame_and_says_so()
    {
        var replay = InputReplay.Parse(Header + "{\"f\":1,\"c\":[[0,1,2]],\"p\":[1,2]}\n{\"f\":2,\"c\":[[0,1", "cut.jsonl");

        Assert.Equal(1, replay.FrameCount);
        Assert.Contains("cut.jsonl:3", replay.Warning);
    }

    [Theory]
    [InlineData("", "cut.jsonl:1: expected the header line")]
    [InlineData("{\"format\":\"other\",\"version\":1,\"screen\":[1,1]}\n", "cut.jsonl:1: expected an input recording header with format \"wisp-input\"")]
    [InlineData("{\"format\":\"wisp-input\",\"version\":2,\"screen\":[1,1]}\n", "cut.jsonl:1: expected format version 1, found version 2")]
    [InlineData(Header + "{\"f\":1}\n{\"f\":oops}\n{\"f\":3}\n", "cut.jsonl:3: expected a frame record, found '{\"f\":oops}'")]
    [InlineData(Header + "{\"f\":1,\"k\":[\"NoSuchKey\"]}\n", "cut.jsonl:2: expected a frame record")]
    [InlineData(Header + "{\"f\":2}\n{\"f\":2}\n", "cut.jsonl:3: expected a frame after 2, found frame 2")]
    // Numbers a float cannot hold, sizes that are not sizes, arrays of the wrong length, keys that are not keys.
    [InlineData(Header + "{\"f\":1,\"c\":[[0,1e39,600]]}\n", "cut.jsonl:2: expected a frame record")]
    [InlineData(Header + "{\"f\":1,\"c\":[[0,5,-1e39]]}\n", "cut.jsonl:2: expected a frame record")]
    [InlineData(Header + "{\"f\":1,\"p\":[1e39,0]}\n", "cut.jsonl:2: expected a frame record")]
    [InlineData(Header + "{\"f\":1,\"a\":{\"Horizontal\":1e39}}\n", "cut.jsonl:2: expected a frame record")]
    [InlineData(Header + "{\"f\":1,\"p\":[]}\n", "cut.jsonl:2: expected a frame record")]
    [InlineData(Header + "{\"f\":1,\"p\":[1,2,3]}\n", "cut.jsonl:2: expected a frame record")]
    [InlineData(Header + "{\"f\":1,\"p\":5}\n", "cut.jsonl:2: expected a frame record")]
    [InlineData(Header + "{\"f\":1,\"c\":[[0,1]]}\n", "cut.jsonl:2: expected a frame record")]
    [InlineData(Header + "{\"f\":1,\"c\":[7]}\n", "cut.jsonl:2: expected a frame record")]
    [InlineData(Header + "{\"f\":1,\"c\":[[-1,5,5]]}\n", "cut.jsonl:2: expected a frame record")]
    [InlineData(Header + "{\"f\":1,\"m\":[true]}\n", "cut.jsonl:2: expected a frame record")]
    [InlineData(Header + "{\"f\":1,\"k\":[\"Space, Escape\"]}\n", "cut.jsonl:2: expected a frame record")]
    [InlineData(Header + "{\"f\":1,\"k\":[\"12345\"]}\n", "cut.jsonl:2: expected a frame record")]
    [InlineData(Header + "{\"f\":1,\"k\":[3]}\n", "cut.jsonl:2: expected a frame record")]
    [InlineData("{\"format\":\"wisp-input\",\"version\":1,\"screen\":[0,1920]}\n", "cut.jsonl:1: expected an input recording header")]
    [InlineData("{\"format\":\"wisp-input\",\"version\":1,\"screen\":[1080,1e39]}\n", "cut.jsonl:1: expected an input recording header")]
    [InlineData("{\"format\":\"wisp-input\",\"version\":1,\"screen\":[-1080,1920]}\n", "cut.jsonl:1: expected an input recording header")]
    [InlineData("{\"format\":\"wisp-input\",\"version\":1,\"screen\":[1080]}\n", "cut.jsonl:1: expected an input recording header")]
    [InlineData("{\"format\":\"wisp-input\",\"version\":1,\"screen\":\"big\"}\n", "cut.jsonl:1: expected an input recording header")]
    public void A_broken_recording_fails_with_the_line_and_what_was_wrong(string text, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => InputReplay.Parse(text, "cut.jsonl"));
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void A_missing_file_is_reported_as_unreadable()
    {
        // A missing file gives the same InvalidDataException as broken contents, so a caller has
        // one exception type to handle for both.
        var e = Assert.Throws<InvalidDataException>(() => InputReplay.Load("/nonexistent/wisp.jsonl"));
        Assert.Contains("/nonexistent/wisp.jsonl: cannot read the input recording", e.Message);
    }
}
