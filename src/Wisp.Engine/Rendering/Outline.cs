using Wisp.Engine.Core;

namespace Wisp.Engine.Rendering;

/// <summary>
/// An outline around the renderers of its node and its children: colour with alpha, width in world
/// units, and the blur and dilate shifts that soften and thicken it (1 is the normal look).
/// Toggled by the component's enabled flag; drawn only while the scene's outlines are on.
/// </summary>
public sealed class Outline : Component
{
    public Color outlineColor = new(1f, 235f / 255f, 4f / 255f, 1f);
    public float width = 0.05f;
    public float blurShift = 1f;
    public float dilateShift = 1f;
}
