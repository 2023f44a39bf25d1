using Wisp.Engine.Hosting;
using Wisp.Engine.Input;
using Wisp.Engine.Physics;
using Wisp.Game.Cameras;
using Wisp.Game.Core;

namespace Wisp.Game.Tests.Content;

/// <summary>
/// Plays a level as a player who knows its solution: puts a finger down low on the screen (the
/// joystick appears under it) and drags it toward where the driven thing should go, every frame,
/// lifting it to possess. Through an <see cref="InputRecorder"/> this writes a level's recorded
/// solution.
/// </summary>
internal static class SolutionPilot
{
    /// <summary>Where the finger lands: the lower middle of the screen, clear of the buttons.</summary>
    public static readonly Vector2 Anchor = new(540, 420);

    /// <summary>Where a tap closes the opening comic: the middle of the screen, over the comic's panels.</summary>
    public static readonly Vector2 ComicPoint = new(540, 960);

    /// <summary>Closes the opening comic if it is up: waits out its seven seconds, then taps.</summary>
    public static void CloseComic(LevelRun run)
    {
        var comic = run.Host.Find<ComicManager>();
        if (comic?.comic is not { ActiveSelf: true }) return;
        run.Host.StepUntil(() => comic.currentTime > comic.minTime + 0.05f, 60 * 10);
        run.Host.Script.Tap(run.Host.NextFrame, ComicPoint);
        run.Host.Step(3);
    }

    /// <summary>A full push of the joystick (its radius is 140 at this screen size; 90% of it gives full output).</summary>
    public const float FullPush = 135f;

    /// <summary>Within this distance of a point the push eases off, so the driven thing does not overshoot.</summary>
    public const float EaseDistance = 0.9f;

    /// <summary>The longest a single step may take.</summary>
    public const int StepFrameLimit = 60 * 30;

    /// <summary>Frames before the first touch, while the scene fades in.</summary>
    public const int SettleFrames = 30;

    /// <summary>Frames recorded after the win, so a replay sees the level end well before its input runs out.</summary>
    public const int FramesAfterWin = 30;

    /// <summary>Plays the level's plan and writes the input of every frame to <paramref name="path"/>.</summary>
    public static void Record(int number, string path)
    {
        InputRecorder? recorder = null;
        using (var run = new LevelRun(number, host => recorder = new InputRecorder(host.Script, path, LevelRun.Screen)))
        using (recorder)
        {
            Play(run, SolutionPlans.For(number));
            if (!run.Host.StepUntil(() => run.Won, 600))
                throw new InvalidOperationException($"level {number}: the plan ran out without a win; the driven thing is at {run.Driven.Position}");
            run.Host.Step(FramesAfterWin);
        }
    }

    /// <summary>Carries out the steps on the run's scripted input.</summary>
    public static void Play(LevelRun run, IReadOnlyList<PilotStep> plan)
    {
        var host = run.Host;
        host.Step(SettleFrames);
        bool down = false;
        for (int s = 0; s < plan.Count; s++)
        {
            switch (plan[s])
            {
                case PilotStep.FloatTo to:
                    PutDown(host, ref down);
                    Steer(run, to, s);
                    break;
                case PilotStep.Climb climb:
                    PutDown(host, ref down);
                    Climb(run, climb, s);
                    break;
                case PilotStep.Still:
                    if (down)
                    {
                        host.TouchMove(Anchor);
                        host.Step();
                    }
                    break;
                case PilotStep.Flick flick:
                    TakeUp(host, ref down);
                    host.TouchDown(Anchor);
                    host.Step();
                    for (int f = 1; f <= flick.Frames; f++)
                    {
                        host.TouchMove(Anchor + new Vector2(flick.Dx * f / flick.Frames, 0f));
                        host.Step();
                    }
                    host.TouchUp();
                    host.Step();
                    break;
                case PilotStep.Turn turn:
                    PutDown(host, ref down);
                    Turn(run, turn, s);
                    break;
                case PilotStep.Hold hold:
                    TakeUp(host, ref down);
                    Hold(run, hold, s);
                    break;
                case PilotStep.Ram ram:
                    PutDown(host, ref down);
                    Ram(run, ram, s);
                    break;
                case PilotStep.Pump pump:
                    PutDown(host, ref down);
                    Pump(run, pump, s);
                    break;
                case PilotStep.Roll roll:
                    PutDown(host, ref down);
                    Roll(run, roll, s);
                    break;
                case PilotStep.HoldAt hold:
                    TakeUp(host, ref down);
                    HoldAt(run, hold, s);
                    break;
                case PilotStep.TapAt tap:
                    TakeUp(host, ref down);
                    QuickTap(host, ScreenPointOf(tap.Where(run)));
                    break;
                case PilotStep.Lift lift:
                    host.TouchUp();
                    host.Step(1 + lift.ThenWaitFrames);
                    down = false;
                    break;
                case PilotStep.CloseComic:
                    if (down) host.TouchUp();
                    host.Step();
                    host.Script.Tap(host.NextFrame, ComicPoint);
                    host.Step(3);
                    down = false;
                    break;
                case PilotStep.Tap tap:
                    TakeUp(host, ref down);
                    QuickTap(host, new Vector2(tap.X, tap.Y));
                    break;
                case PilotStep.Swipe swipe:
                    TakeUp(host, ref down);
                    Swipe(run, swipe, s);
                    break;
                case PilotStep.Fly fly:
                    TakeUp(host, ref down);
                    for (int frame = 0; !fly.Done(run); frame++)
                    {
                        if (frame >= fly.MaxFrames)
                            throw new InvalidOperationException($"level {run.Number}, step {s}: {fly.What} did not end within {fly.MaxFrames} frames");
                        if (fly.TapNow(run))
                        {
                            host.TouchDown(Anchor);
                            host.Step();
                            host.TouchUp();
                        }
                        host.Step();
                    }
                    break;
                case PilotStep.WaitFor wait:
                    if (!host.StepUntil(() => wait.Condition(run), wait.MaxFrames))
                        throw new InvalidOperationException($"level {run.Number}, step {s}: {wait.What} did not happen within {wait.MaxFrames} frames");
                    break;
            }
            if (run.Won) return;
        }
    }

    /// <summary>Lifts the finger, a frame to itself, if it is down.</summary>
    private static void TakeUp(HeadlessHost host, ref bool down)
    {
        if (!down) return;
        host.TouchUp();
        host.Step();
        down = false;
    }

    /// <summary>A finger down one frame on the point and up the next.</summary>
    private static void QuickTap(HeadlessHost host, Vector2 point)
    {
        host.TouchDown(point);
        host.Step();
        host.TouchUp();
        host.Step();
    }

    /// <summary>Frames a swipe takes from landing to lifting.</summary>
    public const int SwipeFrames = 6;

    /// <summary>Height above a node's origin where a swipe lands on it (the middle of a statue).</summary>
    public const float SwipeLift = 0.5f;

    private static void Swipe(LevelRun run, PilotStep.Swipe swipe, int step)
    {
        var host = run.Host;
        var node = host.FindNode(swipe.Node) ?? throw new InvalidOperationException($"level {run.Number}, step {step}: no {swipe.Node} to swipe");
        var from = OnScreen(run, node.Position + Vector3.UnitY * SwipeLift);
        host.Script.Drag(host.NextFrame, from, from + new Vector2(swipe.Dx, swipe.Dy), SwipeFrames, lift: true);
        host.Step(SwipeFrames + 2 + swipe.ThenWaitFrames);
    }

    /// <summary>Puts the finger down on the anchor (the joystick appears under it) unless it is down already.</summary>
    private static void PutDown(HeadlessHost host, ref bool down)
    {
        if (down) return;
        host.TouchDown(Anchor);
        host.Step();
        down = true;
    }

    /// <summary>How far the finger travels in a frame of pumping (screen points).</summary>
    public const float PumpStep = 8f;

    /// <summary>Frames of dragging down kept up after the pumping has done its work.</summary>
    public const int PumpMargin = 8;

    private static void Pump(LevelRun run, PilotStep.Pump pump, int step)
    {
        var host = run.Host;
        int depth(int f) => f <= pump.FramesPerStroke ? f : 2 * pump.FramesPerStroke - f;
        for (int stroke = 0; stroke < pump.MaxStrokes; stroke++)
        {
            // Down from the anchor and back: screen y grows up the screen.
            for (int f = 1; f <= 2 * pump.FramesPerStroke; f++)
            {
                if (run.Won) return;
                if (pump.Until(run))
                {
                    // A few more frames of dragging down: a replay whose frames fall differently on the physics steps
                    // counts a step or two fewer of them, and must still get there.
                    for (int extra = 1; extra <= PumpMargin; extra++)
                    {
                        host.TouchMove(Anchor - new Vector2(0f, (depth(f) + extra) * PumpStep));
                        host.Step();
                    }
                    return;
                }
                host.TouchMove(Anchor - new Vector2(0f, depth(f) * PumpStep));
                host.Step();
            }
        }
        if (!pump.Until(run)) throw new InvalidOperationException($"level {run.Number}, step {step}: {pump.MaxStrokes} strokes of pumping did not do it");
    }

    /// <summary>The screen point (1080 × 1920, origin bottom left) that shows a world point in the main camera.</summary>
    public static Vector2 ScreenPointOf(Vector3 world)
    {
        var camera = CameraManager.MainCamera() ?? throw new InvalidOperationException("no main camera");
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static void HoldAt(LevelRun run, PilotStep.HoldAt hold, int step)
    {
        var host = run.Host;
        Vector2 OnScreen(Vector2 p) => p.X is >= 0f and <= 1080f && p.Y is >= 0f and <= 1920f
            ? p
            : throw new InvalidOperationException($"level {run.Number}, step {step}: {hold.What}: the point to hold is off the screen at {p}");
        host.TouchDown(OnScreen(ScreenPointOf(hold.Where(run))));
        host.Step();
        for (int frame = 0; !hold.Until(run); frame++)
        {
            if (run.Won || run.Game.levelEnded) return;
            if (frame >= hold.MaxFrames)
                throw new InvalidOperationException($"level {run.Number}, step {step}: {hold.What} did not happen within {hold.MaxFrames} frames");
            host.TouchMove(OnScreen(ScreenPointOf(hold.Where(run))));
            host.Step();
        }
        host.TouchUp();
        host.Step();
    }

    /// <summary>How far the finger moves in a frame of rolling (screen points), and how far from the anchor a stroke goes.</summary>
    public const float RollStep = 6f, RollStroke = 300f;

    private static void Roll(LevelRun run, PilotStep.Roll roll, int step)
    {
        var host = run.Host;
        var finger = Anchor;
        host.TouchMove(finger);
        for (int frame = 0; frame < StepFrameLimit; frame++)
        {
            if (run.Won || roll.Until?.Invoke(run) == true) return;
            var driven = run.Driven;
            var p = driven.Position;
            var to = new Vector2(roll.X - p.X, roll.Z - p.Z);
            float distance = to.Length();
            if (distance <= roll.Within) return;
            var v3 = driven.GetComponent<Rigidbody>()?.velocity ?? Vector3.Zero;
            var wanted = to / distance * MathF.Min(roll.Speed, distance * 1.2f);
            var change = wanted - new Vector2(v3.X, v3.Z);
            // A drag spins the thing the way the finger goes; a still finger lets it roll on.
            if (change.Length() > 0.25f) finger += Vector2.Normalize(change) * RollStep;
            if (MathF.Abs(finger.X - Anchor.X) > RollStroke || MathF.Abs(finger.Y - Anchor.Y) > RollStroke)
            {
                host.TouchUp();
                host.Step();
                finger = Anchor;
                host.TouchDown(finger);
            }
            else host.TouchMove(finger);
            host.Step();
        }
        throw new InvalidOperationException($"level {run.Number}, step {step}: could not roll to ({roll.X}, {roll.Z}); stuck at {run.Driven.Position}");
    }

    /// <summary>Within this height of the target a climb eases off and, without a condition, ends.</summary>
    public const float ClimbEase = 0.3f;

    private static void Climb(LevelRun run, PilotStep.Climb climb, int step)
    {
        var host = run.Host;
        for (int frame = 0; frame < StepFrameLimit; frame++)
        {
            if (run.Won || climb.Until?.Invoke(run) == true) return;
            if (!run.Ghost.isPossessing) throw new InvalidOperationException($"level {run.Number}, step {step}: the ghost was thrown out at {run.Ghost.Position}");
            float dy = climb.Y - run.Driven.Position.Y;
            if (climb.Until is null && MathF.Abs(dy) < 0.02f) return;
            // Up the screen climbs; past the band's edge the stick keeps pressing, which holds the height.
            float push = Math.Clamp(dy / ClimbEase, -1f, 1f);
            host.TouchMove(Anchor + new Vector2(0f, push * FullPush));
            host.Step();
        }
        throw new InvalidOperationException($"level {run.Number}, step {step}: could not hold height {climb.Y}; at {run.Driven.Position}");
    }

    /// <summary>Frames the finger stays still after a turning drag, so nothing coasts on.</summary>
    public const int TurnSettleFrames = 3;

    private static void Turn(LevelRun run, PilotStep.Turn turn, int step)
    {
        var host = run.Host;
        var finger = Anchor;
        for (int frame = 0; !turn.Until(run); frame++)
        {
            if (frame >= turn.MaxFrames)
                throw new InvalidOperationException($"level {run.Number}, step {step}: turning did not do it within {turn.MaxFrames} frames");
            finger.X += turn.PixelsPerFrame;
            host.TouchMove(finger);
            host.Step();
        }
        host.Step(TurnSettleFrames);
    }

    /// <summary>Where the camera shows a point, in screen points.</summary>
    public static Vector2 OnScreen(LevelRun run, Vector3 point)
    {
        var camera = CameraManager.MainCamera() ?? throw new InvalidOperationException($"level {run.Number}: no camera to find {point} on the screen through");
        var p = camera.WorldToScreenPoint(point);
        return new Vector2(p.X, p.Y);
    }

    private static void Hold(LevelRun run, PilotStep.Hold hold, int step)
    {
        var host = run.Host;
        var target = host.FindNode(hold.Target) ?? throw new InvalidOperationException($"level {run.Number}, step {step}: no {hold.Target} to press on");
        host.TouchDown(OnScreen(run, target.Position + Vector3.UnitY * hold.Height));
        host.Step();
        for (int frame = 0; !hold.Until(run); frame++)
        {
            if (run.Won) return;
            if (frame >= hold.MaxFrames)
                throw new InvalidOperationException($"level {run.Number}, step {step}: holding on {hold.Target} did not do it within {hold.MaxFrames} frames");
            host.TouchMove(OnScreen(run, target.Position + Vector3.UnitY * hold.Height));
            host.Step();
        }
        host.TouchUp();
        host.Step();
    }

    private static void Ram(LevelRun run, PilotStep.Ram ram, int step)
    {
        var host = run.Host;
        var target = host.FindNode(ram.Target) ?? throw new InvalidOperationException($"level {run.Number}, step {step}: no {ram.Target} to ram");
        for (int frame = 0; frame < StepFrameLimit; frame++)
        {
            if (run.Won) return;
            var p = run.Driven.Position;
            if (p.Z >= ram.PastZ) return;
            var d = Vector2.Normalize(new Vector2(target.Position.X - p.X, ram.Lead));
            host.TouchMove(Anchor + d * FullPush);
            host.Step();
        }
        throw new InvalidOperationException($"level {run.Number}, step {step}: never got past z {ram.PastZ}; stuck at {run.Driven.Position}");
    }

    private static void Steer(LevelRun run, PilotStep.FloatTo to, int step)
    {
        var host = run.Host;
        for (int frame = 0; frame < StepFrameLimit; frame++)
        {
            if (run.Won || to.Until?.Invoke(run) == true) return;
            var p = run.Driven.Position;
            var d = new Vector2(to.X - p.X, to.Z - p.Z);
            float distance = d.Length();
            if (distance <= to.Within) return;
            // The joystick's y is the world's z: up the screen is further into the level.
            // Never below 0.45, where the joystick still answers.
            float push = MathF.Max(0.45f, MathF.Min(1f, distance / EaseDistance) * to.Push);
            host.TouchMove(Anchor + d / distance * FullPush * push);
            host.Step();
        }
        throw new InvalidOperationException($"level {run.Number}, step {step}: could not reach ({to.X}, {to.Z}); stuck at {run.Driven.Position}");
    }
}
