using Wisp.Engine.Core;
using Wisp.Engine.Tweens;

namespace Wisp.Game.Hazards.Mechanisms;

/// <summary>Turns the node to face <see cref="target"/> when told.</summary>
public class DoLookAt : Component
{
    public Node? target;
    public float duration = 0.2f;

    /// <summary>Turns to face the target over <see cref="duration"/>, evenly.</summary>
    public void Look()
    {
        if (Alive(target)) Node.TweenLookAt(target.Position, duration).SetEase(Ease.Linear);
    }
}
