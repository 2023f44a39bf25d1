namespace Wisp.Engine.Sequences;

/// <summary>
/// Something a timed sequence can yield. Wait objects hold only their setting, never progress,
/// so one instance may be cached and yielded again and again without allocating.
/// </summary>
public abstract class Wait
{
    /// <summary>The next physics step (after its contacts are reported).</summary>
    public static readonly Wait FixedStep = new WaitForFixedStep();

    /// <summary>The next frame; yielding null does the same.</summary>
    public static readonly Wait NextFrame = new WaitForNextFrame();

    /// <summary>Scaled seconds; 0 resumes on the next frame.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    /// <summary>Unscaled seconds (ignores the time scale).</summary>
    public static WaitSeconds RealSeconds(float seconds) => new(seconds, unscaled: true);

    /// <summary>Until the condition holds, checked once a frame.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);

    /// <summary>While the condition holds, checked once a frame.</summary>
    public static WaitUntil While(Func<bool> condition) => new(() => !condition());
}
