using Wisp.Engine.Core;
using Wisp.Engine.Events;
using Wisp.Engine.Tweens;

namespace Wisp.Game.Hazards.Mechanisms;

/// <summary>An object's scripted jump onto <see cref="target"/>; on landing it raises <see cref="onJumpEndEvent"/> and may settle under <see cref="setChildWhenEnd"/>.</summary>
public class JumpingObject : Component
{
    public Node? target;
    public float duration = 1f;
    public float jumpPower = 1f;
    public GameEvent onJumpEndEvent = new();
    public AnimationCurve? customCurve;
    public Node? setChildWhenEnd;

    private readonly Action _onLanded;

    public JumpingObject() => _onLanded = OnLanded;

    /// <summary>Jumps to the target's position.</summary>
    public void Jump()
    {
        if (!Alive(target)) return;
        var jump = Node.TweenJump(target.Position, jumpPower, 1, duration).OnComplete(_onLanded);
        // A curve without keys would hold the jump at its start; the default ease stands in for it.
        if (customCurve is not null && customCurve.length > 0) jump.SetEase(customCurve);
    }

    private void OnLanded()
    {
        onJumpEndEvent.Invoke();
        if (Alive(setChildWhenEnd)) Node.SetParent(setChildWhenEnd, keepWorld: true);
    }
}
