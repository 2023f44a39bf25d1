namespace Wisp.Engine.Physics;

/// <summary>How a force given to a 2D body is applied.</summary>
public enum ForceMode2D
{
    Force,
    Impulse,
}
