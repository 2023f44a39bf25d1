using Wisp.Engine.Core;
using Wisp.Engine.Input;
using Wisp.Game.Player;

namespace Wisp.Game.Cameras;

/// <summary>Spins its node about the vertical axis with horizontal drags; the spin slows to a stop after release.</summary>
public class CamRotationController : Component
{
    public float rotationSpeed = 5f;

    /// <summary>Degrees per frame by which the spin slows each second after release.</summary>
    public float deceleration = 5f;

    /// <summary>The touch position of the previous frame.</summary>
    public Vector3 lastDeltaPosition;

    /// <summary>Euler degrees added every frame (of <see cref="ReferenceFrameTime"/>; a longer frame adds more).</summary>
    public Vector3 desiredRotation;

    /// <summary>
    /// The frame the speeds are given for: a drag of d points (of the 1080-wide reference picture, so a third of any
    /// screen is 360) turns the node d × this × <see cref="rotationSpeed"/> degrees, and a flick coasts as far,
    /// whatever the frame rate.
    /// </summary>
    public const float ReferenceFrameTime = 1f / 60f;

    private int _finger = -1;

    public override void Update()
    {
        float dt = Time.DeltaTime;
        float frames = dt / ReferenceFrameTime;
        var phase = GameplayTouches.Track(ref _finger, out var touch);
        if (phase == TouchPhase.Began) lastDeltaPosition = new Vector3(touch.Position, 0f);
        var spin = desiredRotation;
        if (phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary)
        {
            // The finger's travel sets the turn; the spin it leaves is kept per reference frame for the coast.
            // On the frame the touch begins the movement is zero, so a spin left over stops.
            // A frame without time (paused) turns nothing.
            float dx = GameplayTouches.ToReference(touch.Position.X - lastDeltaPosition.X);
            float turn = frames > 0f ? dx * ReferenceFrameTime * rotationSpeed : 0f;
            desiredRotation = frames > 0f ? Vector3.UnitY * (turn / frames) : Vector3.Zero;
            lastDeltaPosition = new Vector3(touch.Position, 0f);
            spin = desiredRotation;
        }
        else
        {
            // The spin slows through the frame: it turns by the mean of its rates at the frame's two ends.
            desiredRotation = MathUtil.MoveTowards(desiredRotation, Vector3.Zero, dt * deceleration);
            spin = (spin + desiredRotation) * 0.5f;
        }
        if (spin != Vector3.Zero) Node.EulerAngles += spin * frames;
    }
}
