using Wisp.Engine.Core;
using Wisp.Engine.Input;

namespace Wisp.Game.Player;

/// <summary>Turns horizontal swipes into lane changes of the mine cart.</summary>
public class SwipeDetector : Component
{
    /// <summary>Touch position now and where the current swipe is measured from, in screen pixels.</summary>
    public Vector2 currentMousePos;
    public Vector2 initialMousePos;

    /// <summary>Check for a swipe only when the finger lifts.</summary>
    public bool detectSwipeOnlyAfterRelease;

    /// <summary>Points of the 1080-wide reference picture a swipe must cover (the same share of any screen).</summary>
    public float SWIPE_THRESHOLD = 20f;

    /// <summary>The cart that receives the swipes.</summary>
    public ControllableMineCart? cartController;

    private int _finger = -1;

    public override void Update()
    {
        var phase = GameplayTouches.Track(ref _finger, out var touch);
        switch (phase)
        {
            case TouchPhase.Began:
                initialMousePos = currentMousePos = touch.Position;
                break;
            case TouchPhase.Moved or TouchPhase.Stationary:
                if (detectSwipeOnlyAfterRelease) break;
                currentMousePos = touch.Position;
                CheckSwipe();
                break;
            case TouchPhase.Ended:
                currentMousePos = touch.Position;
                CheckSwipe();
                break;
        }
    }

    private void CheckSwipe()
    {
        float vertical = GameplayTouches.ToReference(MathF.Abs(currentMousePos.Y - initialMousePos.Y));
        float horizontal = GameplayTouches.ToReference(MathF.Abs(currentMousePos.X - initialMousePos.X));
        if (vertical > SWIPE_THRESHOLD && vertical > horizontal)
        {
            initialMousePos = currentMousePos;
        }
        else if (horizontal > SWIPE_THRESHOLD && horizontal > vertical)
        {
            float dx = currentMousePos.X - initialMousePos.X;
            if (Alive(cartController))
            {
                if (dx > 0f) cartController.OnSwipeRight();
                else if (dx < 0f) cartController.OnSwipeLeft();
            }
            initialMousePos = currentMousePos;
        }
        // Otherwise the movement keeps adding up from the last swipe (or touch-down).
    }
}
