using Wisp.Engine.Core;

namespace Wisp.Engine.Particles;

/// <summary>One live particle. Positions are in the system's simulation space (local to its node or world).</summary>
public struct Particle
{
    public Vector3 Position;

    /// <summary>Where the particle stood before its last step; collisions test the segment between the two.</summary>
    public Vector3 PreviousPosition;

    public Vector3 Velocity;

    /// <summary>Current colour (start colour times colour over lifetime).</summary>
    public Color Color;

    /// <summary>Current size (start size times size over lifetime).</summary>
    public float Size;

    public float RemainingLifetime;
    public float StartLifetime;
    public Color StartColor;
    public float StartSize;

    /// <summary>One bit per entry of the system's trigger list: the volumes the particle was inside after its last step.</summary>
    internal ulong TriggersInside;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Age01 => StartLifetime <= 0f ? 1f : 1f - RemainingLifetime / StartLifetime;
}
