/*
 * Forwards clock reads, and writes of TimeScale, to the run that is current on the calling thread,
 * so using it on a thread without a run throws InvalidOperationException.
 */
namespace Wisp.Engine.Core;

/// <summary>Short access to the current run's clock for game code.</summary>
public static class Time
{
    private static GameTime Clock => Runtime.Current.Time;

    public static float DeltaTime => Clock.DeltaTime;
    public static float FixedDeltaTime => Clock.FixedDeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float Now => Clock.Time;
    public static float UnscaledNow => (float)Clock.UnscaledTime;
    public static int FrameCount => Clock.FrameCount;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
}
