/*
 * Uses the assigned body, or finds one on its node in Awake, and accelerates it downward each
 * physics step.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Physics;

namespace Wisp.Game.Hazards.Mechanisms;

/// <summary>Pulls its body down harder than the world's gravity.</summary>
public class ExtraGravity : Component
{
    public Rigidbody? rb;
    public float extraGravity = 10f;

    public override void Awake()
    {
        if (!Alive(rb)) rb = GetComponent<Rigidbody>();
    }

    public override void FixedUpdate()
    {
        // Acceleration mode ignores mass, so heavy and light bodies gain the same extra fall
        // speed.
        if (Alive(rb)) rb.AddForce(new Vector3(0f, -extraGravity, 0f), ForceMode.Acceleration);
    }
}
