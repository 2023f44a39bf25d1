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

    /// <summary>Waits with the finger where it is until the run satisfies a condition.</summary>
    public sealed record WaitFor(string What, Func<LevelRun, bool> Condition, int MaxFrames = 300) : PilotStep;
}
