using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Rendering;
using Wisp.Engine.Tweens;

namespace Wisp.Game.Effects;

/// <summary>An alarm light: sounds and pulses its colour to red and its light up, back and forth for ever.</summary>
public class BlinkLight : Component
{
    private const float PulseTime = 0.5f;
    private const float PulseIntensity = 2.5f;

    public Light? light;

    public override void Awake() => light = GetComponentInChildren<Light>();

    /// <summary>Starts the alarm.</summary>
    public void DoBlink()
    {
        var source = GetComponent<AudioSource>();
        if (Alive(source)) source.Play();
        var mesh = GetComponent<MeshRenderer>();
        if (Alive(mesh))
            Tweens.To(() => mesh.material.color, c => mesh.material.color = c, Color.Red, PulseTime, mesh)
                .SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        var l = light;
        if (Alive(l))
            Tweens.To(() => l.intensity, v => l.intensity = v, PulseIntensity, PulseTime, l)
                .SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
    }
}
