namespace Wisp.Engine.Tweens;

/// <summary>How a rotation tween travels to its Euler target.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the target rotation.</summary>
    Fast,

    /// <summary>Each Euler angle runs the full way, so 600 degrees turns more than once.</summary>
    FastBeyond360,

    /// <summary>The angles are added to the start rotation about its own axes.</summary>
    LocalAxisAdd,
}
