using Wisp.Engine.Core;
using Wisp.Engine.Physics;

namespace Wisp.Game.Minigames;

/// <summary>A balloon that keeps its height and drifts forward (+z), at most 4 units per second.</summary>
public class BalloonPick_PROTO : Component
{
    public const float ForwardAcceleration = 2f;
    public const float MaxSideSpeed = 3f;
    public const float MinForwardSpeed = -1f;
    public const float MaxForwardSpeed = 4f;

    public Rigidbody? selfBody;

    public override void Awake() => selfBody = GetComponent<Rigidbody>();

    public override void FixedUpdate()
    {
        var body = selfBody;
        if (!Alive(body)) return;
        // The push goes straight into the velocity so the clamp below holds after the step too
        // (a queued force would be added after it and overshoot the limits).
        var v = body.velocity;
        v.Z += ForwardAcceleration * Time.FixedDeltaTime;
        body.velocity = new Vector3(Math.Clamp(v.X, -MaxSideSpeed, MaxSideSpeed), 0f, Math.Clamp(v.Z, MinForwardSpeed, MaxForwardSpeed));
    }
}
