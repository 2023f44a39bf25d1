using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Tweens;

namespace Wisp.Game.Effects;

/// <summary>Fades its node's sound out from the start, after an optional delay.</summary>
public class AudioController : Component
{
    public float fadeDelay;
    public float fadeDuration = 4f;

    public override void Start()
    {
        var source = GetComponent<AudioSource>();
        if (!Alive(source)) return;
        Tweens.To(() => source.volume, v => source.volume = v, 0f, fadeDuration, source).SetDelay(fadeDelay);
    }
}
