namespace Wisp.Engine.Physics;

/// <summary>How a 2D body moves: by physics, by code only, or not at all.</summary>
public enum RigidbodyType2D
{
    Dynamic,
    Kinematic,
    Static,
}
