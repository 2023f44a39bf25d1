using Wisp.Engine.Core;

namespace Wisp.Engine.Services;

/// <summary>
/// The haptics service. Every request is recorded; while vibration is on it is also passed to
/// <see cref="Played"/>, which the desktop turns into a short camera shake.
/// </summary>
public sealed class Haptics
{
    private readonly List<HapticRequest> _requests = new();

    /// <summary>The vibration switch; off records requests without passing them on.</summary>
    public bool VibrationOn { get; set; } = true;

    /// <summary>Raised for each request made while vibration is on.</summary>
    public event Action<HapticKind>? Played;

    public IReadOnlyList<HapticRequest> Requests => _requests;

    public void Play(HapticKind kind)
    {
        if (kind == HapticKind.None) return;
        bool deliver = VibrationOn;
        int frame = Runtime.HasCurrent ? Runtime.Current.Time.FrameCount : 0;
        if (_requests.Count >= 4096) _requests.RemoveRange(0, 2048);
        _requests.Add(new HapticRequest(kind, frame, deliver));
        if (deliver) Played?.Invoke(kind);
    }

    public void LightImpact() => Play(HapticKind.LightImpact);
    public void MediumImpact() => Play(HapticKind.MediumImpact);
    public void HeavyImpact() => Play(HapticKind.HeavyImpact);
    public void Warning() => Play(HapticKind.Warning);

    /// <summary>How many requests of a kind were made.</summary>
    public int Count(HapticKind kind)
    {
        int n = 0;
        foreach (var r in _requests)
            if (r.Kind == kind) n++;
        return n;
    }

    public void ClearRequests() => _requests.Clear();

    /// <summary>The run's instance.</summary>
    public static Haptics Current => Runtime.Current.Service<Haptics>();
}
