namespace Wisp.Engine.Rendering;

/// <summary>What a part of a composite model is to the procedural poses, read from its name.</summary>
public enum PosePart
{
    /// <summary>Moves with the whole body only.</summary>
    Other,
    Head,
    ArmLeft,
    ArmRight,
    LegLeft,
    LegRight,
    Tail,
}
