namespace Wisp.Engine.Animation;

/// <summary>
/// A move from one state (or from any state when <see cref="From"/> is null) to another, taken when
/// every condition holds and, if set, the source state has reached its exit time.
/// </summary>
public sealed class AnimatorTransition
{
    public string? From { get; init; }
    public required string To { get; init; }
    public IReadOnlyList<AnimatorCondition> Conditions { get; init; } = Array.Empty<AnimatorCondition>();

    /// <summary>Normalised time of the source state the transition waits for; null takes it at once.</summary>
    public float? ExitTime { get; init; }

    /// <summary>Cross-fade seconds, for the renderer's pose blend.</summary>
    public float Duration { get; init; }

    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; init; }

    internal int ToIndex = -1;
}
