namespace Wisp.Game.Tests.Content;

/// <summary>One thing the scripted player does in a level's solution.</summary>
internal abstract record PilotStep
{
    /// <summary>
    /// Steers whatever the joystick drives (the ghost, or what it possesses) to a floor point, finger down; a
    /// <paramref name="Push"/> below 1 holds the stick part-way (a driven thing then turns tighter); the step also ends
    /// once <paramref name="Until"/> holds.
    /// </summary>
    public sealed record FloatTo(float X, float Z, float Within = 0.3f, float Push = 1f, Func<LevelRun, bool>? Until = null) : PilotStep;

    /// <summary>
    /// Holds the stick up or down the screen to bring the driven thing to a height (what the eagle's stick does), easing
    /// off near it; the step ends there, or, when <paramref name="Until"/> is given, keeps that height until it holds.
    /// </summary>
    public sealed record Climb(float Y, Func<LevelRun, bool>? Until = null) : PilotStep;

    /// <summary>Brings the finger back over the joystick's centre, still down: a driven thing stops where it is.</summary>
    public sealed record Still : PilotStep;

    /// <summary>
    /// Drags the finger down and back up the screen, <paramref name="FramesPerStroke"/> frames each way, stroke after
    /// stroke (as a player pumps bellows), until <paramref name="Until"/> holds.
    /// </summary>
    public sealed record Pump(Func<LevelRun, bool> Until, int FramesPerStroke = 20, int MaxStrokes = 20) : PilotStep;

    /// <summary>
    /// Rolls a possessed dragged thing (the spirit stone) to a floor point: the finger drags the way its velocity
    /// should change (up the screen is +z, right is +x) and holds still while it rolls as it should, up to
    /// <paramref name="Speed"/>; at the edge of a stroke the finger lifts and comes down at the anchor again.
    /// </summary>
    public sealed record Roll(float X, float Z, float Within = 0.4f, float Speed = 2.5f, Func<LevelRun, bool>? Until = null) : PilotStep;

    /// <summary>
    /// Holds a touch on the screen point that shows a world point, following it frame by frame (as a player holds a
    /// finger on a moving target), until <paramref name="Until"/> holds; then lifts the finger.
    /// </summary>
    public sealed record HoldAt(string What, Func<LevelRun, Vector3> Where, Func<LevelRun, bool> Until, int MaxFrames = 600) : PilotStep;

    /// <summary>A quick tap (down one frame, up the next) on the screen point that shows a world point, the finger lifted first if it was down.</summary>
    public sealed record TapAt(Func<LevelRun, Vector3> Where) : PilotStep;

    /// <summary>Lifts the finger (possessing what is in reach), then waits some frames.</summary>
    public sealed record Lift(int ThenWaitFrames = 20) : PilotStep;

    /// <summary>A quick tap in the middle of the screen (to close the opening comic), the finger lifted before and after.</summary>
    public sealed record CloseComic() : PilotStep;

    /// <summary>A quick tap (down one frame, up the next) at a screen point, the finger lifted first if it was down.</summary>
    public sealed record Tap(float X = 540f, float Y = 1100f) : PilotStep;

    /// <summary>
    /// A swipe on the named node where the main camera shows it: the finger (lifted first) lands on the node's middle, drags
    /// by (<paramref name="Dx"/>, <paramref name="Dy"/>) screen points over a few frames and lifts, then some frames pass.
    /// </summary>
    public sealed record Swipe(string Node, float Dx, float Dy, int ThenWaitFrames = 45) : PilotStep;

    /// <summary>
    /// Flies a screen game: frame by frame, a quick tap whenever <paramref name="TapNow"/> holds, until
    /// <paramref name="Done"/> holds.
    /// </summary>
    public sealed record Fly(string What, Func<LevelRun, bool> TapNow, Func<LevelRun, bool> Done, int MaxFrames = 1200) : PilotStep;

    /// <summary>
    /// Steers a thing that runs up the level by itself (the rhino) across toward the named node, finger down, aiming
    /// <paramref name="Lead"/> units ahead, until the driven thing is past <paramref name="PastZ"/>.
    /// </summary>
    public sealed record Ram(string Target, float PastZ, float Lead = 2f) : PilotStep;

    /// <summary>
    /// A flick: the finger lifted if it was down, put down on the anchor, dragged <paramref name="Dx"/> screen points
    /// sideways over <paramref name="Frames"/> frames and lifted.
    /// </summary>
    public sealed record Flick(float Dx, int Frames = 4) : PilotStep;

    /// <summary>
    /// Presses on the named node (a point <paramref name="Height"/> above its feet, as the camera shows it) and keeps the
    /// finger on it as it moves, until <paramref name="Until"/> holds; then lifts.
    /// </summary>
    public sealed record Hold(string Target, Func<LevelRun, bool> Until, float Height = 0.9f, int MaxFrames = 300) : PilotStep;

    /// <summary>
    /// Puts the finger down if it is up and drags it sideways <paramref name="PixelsPerFrame"/> screen points a frame
    /// (negative: to the left) until <paramref name="Until"/> holds, then holds it still for a few frames.
    /// </summary>
    public sealed record Turn(Func<LevelRun, bool> Until, float PixelsPerFrame = 6f, int MaxFrames = 300) : PilotStep;

    /// <summary>Waits with the finger where it is until the run satisfies a condition.</summary>
    public sealed record WaitFor(string What, Func<LevelRun, bool> Condition, int MaxFrames = 300) : PilotStep;
}
