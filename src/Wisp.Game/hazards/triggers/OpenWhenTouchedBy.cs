using Wisp.Engine.Core;
using Wisp.Engine.Events;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;
using Wisp.Engine.Tweens;

namespace Wisp.Game.Hazards.Triggers;

/// <summary>A door that swings open about the vertical axis when one of its listed colliders touches its volume.</summary>
public class OpenWhenTouchedBy : Component
{
    public bool activateOnce = true;
    public List<Collider> triggeringColliders = new();
    public GameEvent OnDoorOpened = new();
    public float targetRotation;
    public bool alreadyActivated;

    /// <summary>Seconds the swing takes.</summary>
    public const float SwingTime = 0.25f;

    public override void OnTriggerEnter(Collider other)
    {
        if (!triggeringColliders.Contains(other)) return;
        if (activateOnce && alreadyActivated) return;
        alreadyActivated = true;
        var particles = GetComponent<ParticleSystem>();
        if (Alive(particles)) particles.Play();
        OpenDoor();
    }

    /// <summary>Swings the door to its open angle and raises <see cref="OnDoorOpened"/>.</summary>
    public void OpenDoor()
    {
        Node.TweenLocalRotate(new Vector3(0f, targetRotation, 0f), SwingTime, RotateMode.Fast).SetEase(Ease.OutSine);
        OnDoorOpened.Invoke();
    }
}
