namespace Wisp.Engine.Animation;

/// <summary>A state of a controller: a clip of a length in seconds, looping or not, at a speed, with its events.</summary>
public sealed class AnimatorState
{
    public required string Name { get; init; }

    /// <summary>Clip length in seconds (always above zero).</summary>
    public float Length { get; init; } = 1f;

    public bool Loop { get; init; }
    public float Speed { get; init; } = 1f;

    /// <summary>Events ordered by time.</summary>
    public IReadOnlyList<AnimationEvent> Events { get; init; } = Array.Empty<AnimationEvent>();

    /// <summary>The pose the renderer draws; from the document or guessed from the name.</summary>
    public PoseKind Pose { get; init; }

    internal AnimatorTransition[] Transitions = Array.Empty<AnimatorTransition>();
}
