using Wisp.Engine.Core;
using Wisp.Engine.Events;

namespace Wisp.Game.Effects;

/// <summary>Passes an animation event on to level wiring.</summary>
public class ActivateParticleOnAnimation : Component
{
    public GameEvent OnAnimationEvent = new();

    /// <summary>Raises <see cref="OnAnimationEvent"/>; an animation clip's event calls it.</summary>
    public void OnAnimationEventActivate() => OnAnimationEvent.Invoke();
}
