namespace Wisp.Engine.Animation;

/// <summary>How a transition condition compares its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>A bool equals the threshold (1 true, 0 false).</summary>
    BoolEquals,
    Greater,
    Less,
    /// <summary>An int equals the threshold.</summary>
    IntEquals,
    IntNotEquals,
    /// <summary>A trigger is set; taking the transition consumes it.</summary>
    TriggerSet,
}
