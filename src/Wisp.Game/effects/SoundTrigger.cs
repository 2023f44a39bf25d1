using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Physics;

namespace Wisp.Game.Effects;

/// <summary>Plays a sound when one particular collider enters its trigger volume.</summary>
public class SoundTrigger : Component
{
    public Collider? targetCollider;
    public AudioSource? audioSource;

    public override void OnTriggerEnter(Collider other)
    {
        if (Alive(targetCollider) && ReferenceEquals(other, targetCollider) && Alive(audioSource)) audioSource.Play();
    }
}
