using Wisp.Engine.Core;
using Wisp.Engine.Services;

namespace Wisp.Game.Effects;

/// <summary>Requests a haptic kind chosen in level data, at start or when an event calls it.</summary>
public class HapticsTrigger : Component
{
    public HapticKind hapticType;
    public bool vibrateAtStart;

    public override void Start()
    {
        if (vibrateAtStart) DoHaptics();
    }

    /// <summary>Requests <see cref="hapticType"/> from the haptics service.</summary>
    public void DoHaptics() => Haptics.Current.Play(hapticType);
}
