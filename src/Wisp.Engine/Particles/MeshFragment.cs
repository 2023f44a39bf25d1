using Wisp.Engine.Core;

namespace Wisp.Engine.Particles;

/// <summary>One flying piece of a broken mesh, in world space.</summary>
public struct MeshFragment
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Velocity;

    /// <summary>Rotation speed in radians per second about each world axis.</summary>
    public Vector3 AngularVelocity;

    /// <summary>Edge length of the (cube-like) piece.</summary>
    public float Size;

    /// <summary>Colour with the fade applied to its alpha.</summary>
    public Color Color;

    public bool Bounced;
}
