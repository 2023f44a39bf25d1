using Wisp.Engine.Core;
using Wisp.Engine.Rendering;
using Wisp.Engine.Tweens;

namespace Wisp.Game.Effects;

/// <summary>A flash of the node's light: up to full shine and back down.</summary>
public class SuperShineEffect : Component
{
    private const float ShineIntensity = 200f;

    public float duration = 1f;

    /// <summary>Flashes the light up over <see cref="duration"/> and back over the same time.</summary>
    public void DoSuperShine()
    {
        var light = GetComponent<Light>();
        if (!Alive(light)) return;
        Tweens.To(() => light.intensity, v => light.intensity = v, ShineIntensity, duration, light)
            .SetLoops(2, LoopType.Yoyo).SetEase(Ease.InOutSine);
    }
}
