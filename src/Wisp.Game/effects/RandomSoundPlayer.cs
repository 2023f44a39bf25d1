using Wisp.Engine.Audio;
using Wisp.Engine.Core;

namespace Wisp.Game.Effects;

/// <summary>Plays one of its sounds, chosen at random, as it starts.</summary>
public class RandomSoundPlayer : Component
{
    public AudioSource? selfSource;
    public AudioClip[] possibleSounds = Array.Empty<AudioClip>();

    public override void Start()
    {
        if (!Alive(selfSource) || possibleSounds.Length == 0) return;
        // The upper bound is exclusive: every entry, the last one too, can come up.
        selfSource.clip = possibleSounds[Runtime.Current.EffectsRandom.Range(0, possibleSounds.Length)];
        selfSource.Play();
    }
}
