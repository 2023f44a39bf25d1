using System.Collections;
using Wisp.Engine.Core;
using Wisp.Engine.Events;
using Wisp.Engine.Sequences;
using Wisp.Engine.Tweens;

namespace Wisp.Game.Hazards.Explosions;

/// <summary>A capsule that swells and pops, then raises its event.</summary>
public class BreakingCapsule : Component
{
    public float breakingTime = 0.25f;
    public float delay;
    public float endEventDelay = 0.5f;
    public GameEvent OnCompleteEvent = new();

    /// <summary>The uniform scale the capsule swells to.</summary>
    public const float BrokenScale = 5.6f;

    /// <summary>After <see cref="delay"/>, swells over <see cref="breakingTime"/>; <see cref="endEventDelay"/> later, the event.</summary>
    public void Break()
    {
        Node.TweenScale(BrokenScale, breakingTime)
            .SetDelay(delay)
            .OnComplete(() =>
            {
                // A capsule switched off meanwhile cannot run its wait; its event is dropped with it.
                if (IsActiveAndEnabled) StartSequence(DoOnComplete());
            });
    }

    private IEnumerator DoOnComplete()
    {
        yield return Wait.Seconds(endEventDelay);
        OnCompleteEvent?.Invoke();
    }
}
