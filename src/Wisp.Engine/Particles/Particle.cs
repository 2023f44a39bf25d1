namespace Wisp.Engine;

/// <summary>One live particle. Positions are in the system's simulation space (local to its node or world).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Current colour (start colour times colour over lifetime).</summary>
    public Color Color;

    /// <summary>Current size (start size times size over lifetime).</summary>
    public float Size;

    public float RemainingLifetime;
    public float StartLifetime;
    public Color StartColor;
    public float StartSize;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Age01 => StartLifetime <= 0f ? 1f : 1f - RemainingLifetime / StartLifetime;
}
