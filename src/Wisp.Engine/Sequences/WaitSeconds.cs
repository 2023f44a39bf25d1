namespace Wisp.Engine.Sequences;

/// <summary>Waits a number of seconds of scaled (or unscaled) time.</summary>
public sealed class WaitSeconds : Wait
{
    public WaitSeconds(float seconds, bool unscaled = false)
    {
        Duration = seconds;
        Unscaled = unscaled;
    }

    public float Duration { get; set; }
    public bool Unscaled { get; }
}
