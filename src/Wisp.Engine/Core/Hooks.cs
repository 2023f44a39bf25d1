namespace Wisp.Engine.Core;

/// <summary>The per-frame and contact hooks a component class overrides; only these are called.</summary>
[Flags]
public enum Hooks
{
    None = 0,
    Update = 1 << 0,
    FixedUpdate = 1 << 1,
    LateUpdate = 1 << 2,
    TriggerEnter = 1 << 3,
    TriggerStay = 1 << 4,
    TriggerExit = 1 << 5,
    CollisionEnter = 1 << 6,
    CollisionExit = 1 << 7,
    CollisionStay = 1 << 8,
    TriggerEnter2D = 1 << 9,
    TriggerExit2D = 1 << 10,
    CollisionEnter2D = 1 << 11,
    CollisionExit2D = 1 << 12,
    AnimatorIK = 1 << 13,
}
