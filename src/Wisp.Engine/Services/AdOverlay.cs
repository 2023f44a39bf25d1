namespace Wisp.Engine.Services;

/// <summary>
/// The full-screen ad card being shown: the desktop draws it (kind, placement, countdown, close
/// button once <see cref="CanClose"/>) and forwards a tap on the close button to <see cref="AdNetwork.Close"/>.
/// </summary>
public sealed class AdOverlay
{
    internal AdOverlay(AdType kind, string placement, float duration, float closeAfter)
    {
        Kind = kind;
        Placement = placement;
        Duration = duration;
        CloseAfter = closeAfter;
    }

    public AdType Kind { get; }
    public string Placement { get; }
    public float Duration { get; }
    public float CloseAfter { get; }
    public float Elapsed { get; internal set; }

    public bool IsRewarded => Kind == AdType.RewardedVideo;
    public float SecondsRemaining => MathF.Max(0f, Duration - Elapsed);
    public bool CanClose => Elapsed >= CloseAfter - AdNetwork.TimeSlack || Finished;

    /// <summary>The countdown has run out (for a rewarded video: it was watched to the end).</summary>
    public bool Finished => Elapsed >= Duration - AdNetwork.TimeSlack;
}
