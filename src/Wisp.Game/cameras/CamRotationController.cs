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

    /// <summary>Euler degrees added every frame.</summary>
    public Vector3 desiredRotation;

    private int _finger = -1;

    public override void Update()
    {
        float dt = Time.DeltaTime;
        var phase = GameplayTouches.Track(ref _finger, out var touch);
        if (phase == TouchPhase.Began) lastDeltaPosition = new Vector3(touch.Position, 0f);
        if (phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary)
        {
            // On the frame the touch begins the movement is zero, so a spin left over stops.
            desiredRotation = Vector3.UnitY * (touch.Position.X - lastDeltaPosition.X) * dt * rotationSpeed;
            lastDeltaPosition = new Vector3(touch.Position, 0f);
        }
        else
        {
            desiredRotation = MathUtil.MoveTowards(desiredRotation, Vector3.Zero, dt * deceleration);
        }
        if (desiredRotation != Vector3.Zero) Node.EulerAngles += desiredRotation;
    }
}
