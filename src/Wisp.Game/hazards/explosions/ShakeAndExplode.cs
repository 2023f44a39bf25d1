using System.Collections;
using Wisp.Engine.Core;
using Wisp.Engine.Events;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;
using Wisp.Engine.Tweens;
using Wisp.Game.Npc;
using Wisp.Game.Player;

namespace Wisp.Game.Hazards.Explosions;

/// <summary>
/// A possessable thing that shakes and then bursts into particles, throwing the ghost out; a person
/// walking into it bursts it too, and slips.
/// </summary>
public class ShakeAndExplode : Component
{
    public Tween? shakeTween;
    public GameEvent onExplode = new();

    /// <summary>Seconds of one loop of the endless shake.</summary>
    public const float ShakeTime = 1.5f;

    /// <summary>Rotation strength of the endless shake, in degrees.</summary>
    public const float ShakeStrength = 50f;

    /// <summary>Seconds of the shake before the burst.</summary>
    public const float ShakeThenExplodeTime = 1f;

    /// <summary>Rotation strength of the shake before the burst, in degrees.</summary>
    public const float ShakeThenExplodeStrength = 35f;

    private const int Vibrato = 10;
    private const float Randomness = 90f;

    private bool _exploded;

    /// <summary>Starts shaking for ever.</summary>
    public void Shake()
    {
        shakeTween = Node.TweenShakeRotation(ShakeTime, ShakeStrength, Vibrato, Randomness, fadeOut: false)
            .SetLoops(-1, LoopType.Incremental)
            .SetEase(Ease.Linear);
    }

    /// <summary>Shakes once, then bursts and raises <see cref="onExplode"/>.</summary>
    public void ShakeThenExplode()
    {
        Node.TweenShakeRotation(ShakeThenExplodeTime, ShakeThenExplodeStrength, Vibrato, Randomness, fadeOut: false)
            .SetEase(Ease.Linear)
            .OnComplete(() =>
            {
                Explode();
                onExplode.Invoke();
            });
    }

    public override void OnTriggerEnter(Collider other)
    {
        var character = other.Node.GetComponent<AIBehaviour>();
        if (character is null) return;
        Explode();
        character.Slip();
    }

    /// <summary>Stops the shake, sets its particles free and, a frame later, disappears and releases the ghost.</summary>
    public void Explode()
    {
        // One-way: a second burst would have no particles of its own left to show.
        if (_exploded) return;
        _exploded = true;
        shakeTween?.Kill(complete: false);
        shakeTween = null;
        var particles = GetComponentInChildren<ParticleSystem>(includeInactive: true);
        if (Alive(particles))
        {
            particles.Node.SetParent(null, keepWorld: true);
            particles.Node.SetActive(true);
        }
        StartSequence(DelayedDeactivation());
    }

    private IEnumerator DelayedDeactivation()
    {
        yield return null;
        Node.SetActive(false);
        var possessable = GetComponent<Possessable>();
        if (Alive(possessable)) possessable.UnPossess(null);
    }
}
