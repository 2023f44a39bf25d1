namespace Wisp.Engine.Rendering;

/// <summary>Kinds of light the drawing knows.</summary>
public enum LightType
{
    Directional,
    Point,
}
