using Wisp.Engine.Core;
using Wisp.Engine.Tweens;

namespace Wisp.Game.Hazards.Mechanisms;

/// <summary>An extinguisher that plays its own animation and can be thrown to a target.</summary>
public class ExtinguisherBehaviour : Component
{
    public Node? target;
    public Vector3 finalRotation;

    /// <summary>Seconds the throw takes.</summary>
    public const float ThrowTime = 0.5f;

    /// <summary>Height of the throw's arc.</summary>
    public const float JumpPower = 0.5f;

    /// <summary>Plays the tween animation set up on its node.</summary>
    public void Activate()
    {
        var animation = GetComponent<TweenAnimation>();
        if (Alive(animation)) animation.Play();
    }

    /// <summary>Throws it in one arc to <see cref="target"/>, turning it to <see cref="finalRotation"/>.</summary>
    public void FreeExtinguisher()
    {
        var to = target;
        if (!Alive(to)) return;
        Node.TweenJump(to.Position, JumpPower, 1, ThrowTime);
        Node.TweenRotate(finalRotation, ThrowTime, RotateMode.Fast);
    }
}
