using Wisp.Engine;

namespace Wisp.Desktop;

/// <summary>One primitive to draw this frame, gathered from the scene graph.</summary>
internal struct DrawItem
{
    public Matrix4x4 World;
    public PrimitiveShape Shape;
    public Engine.Color Color;
    public Engine.Color Emission;
    public Material Material;
    public Outline? Outline;
    public float Depth;
}
