using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Engine.Tweens;
using Wisp.Game.Player;

namespace Wisp.Game.Hazards.Mechanisms;

/// <summary>Two glass panes that slide apart while the ghost (or one further collider) is inside the volume; <see cref="forceClosed"/> freezes them.</summary>
public class GlassDoorsController : Component
{
    public Node? doorOne;
    public Node? doorTwo;
    private float doorOneClosedX;
    private float doorTwoClosedX;
    public Tween? doorOneTween;
    public Tween? doorTwoTween;
    public Collider? openingCollider;
    public bool forceClosed;

    /// <summary>Where the panes slide to when open, in their parents' space, and how long a slide takes.</summary>
    public const float DoorOneOpenX = 0.25f;
    public const float DoorTwoOpenX = -5f;
    public const float SlideTime = 0.25f;

    public override void Start()
    {
        if (Alive(doorOne)) doorOneClosedX = doorOne.LocalPosition.X;
        if (Alive(doorTwo)) doorTwoClosedX = doorTwo.LocalPosition.X;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!forceClosed && Opens(other)) OpenDoors();
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!forceClosed && Opens(other)) CloseDoors();
    }

    private bool Opens(Collider other) =>
        other.Node.GetComponent<GhostCharacter>() is not null || (openingCollider is not null && other == openingCollider);

    /// <summary>Slides both panes open from wherever they are.</summary>
    public void OpenDoors() => Slide(DoorOneOpenX, DoorTwoOpenX);

    /// <summary>Slides both panes back to where they were before the first frame.</summary>
    public void CloseDoors() => Slide(doorOneClosedX, doorTwoClosedX);

    /// <summary>Freezes the doors as they are (true) or lets contacts move them again (false).</summary>
    public void SetClosedState(bool closed) => forceClosed = closed;

    private void Slide(float oneX, float twoX)
    {
        doorOneTween?.Kill();
        doorTwoTween?.Kill();
        doorOneTween = Alive(doorOne) ? doorOne.TweenLocalMoveX(oneX, SlideTime) : null;
        doorTwoTween = Alive(doorTwo) ? doorTwo.TweenLocalMoveX(twoX, SlideTime) : null;
    }
}
