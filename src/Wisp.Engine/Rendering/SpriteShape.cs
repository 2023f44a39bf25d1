namespace Wisp.Engine.Rendering;

/// <summary>Shapes of a flat floor sprite.</summary>
public enum SpriteShape
{
    Circle,
    Ring,
    Square,
}
