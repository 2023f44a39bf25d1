using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Tweens;

namespace Wisp.Game.Hazards.Mechanisms;

/// <summary>A door that slides up open and down shut, to set local heights.</summary>
public class DoorBehaviour : Component
{
    public float closedDoorPosition = 1.4f;
    public float openDoorPosition = 1.7f;
    public float movementDuration = 0.75f;

    private Tween? _movement;

    /// <summary>Slides the door open, with its own sound if it has one.</summary>
    public void OpenDoor()
    {
        Slide(openDoorPosition);
        var sound = GetComponent<AudioSource>();
        if (Alive(sound)) sound.Play();
    }

    /// <summary>Slides the door shut, silently.</summary>
    public void CloseDoor() => Slide(closedDoorPosition);

    private void Slide(float height)
    {
        // A door called back mid-way turns round from where it is rather than fighting the old slide.
        _movement?.Kill();
        _movement = Node.TweenLocalMoveY(height, movementDuration).SetEase(Ease.InOutSine);
    }
}
