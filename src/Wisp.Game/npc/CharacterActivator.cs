using Wisp.Engine.Core;
using Wisp.Engine.Tweens;
using Wisp.Game.Core;

namespace Wisp.Game.Npc;

/// <summary>Level-wired switch of the ghost: off, or back on with a quick pop.</summary>
public class CharacterActivator : Component
{
    /// <summary>Seconds the ghost takes to grow back.</summary>
    public const float GrowTime = 0.15f;

    /// <summary>Shows the ghost again, growing from nothing to its scale.</summary>
    public void Activate()
    {
        var ghost = GameManager.get.currentMainCharacter;
        if (!Alive(ghost)) return;
        var node = ghost.Node;
        node.SetActive(true);
        var scale = node.LocalScale;
        node.LocalScale = Vector3.Zero;
        node.TweenScale(scale, GrowTime);
    }

    /// <summary>Hides the ghost.</summary>
    public void DeActivate()
    {
        var ghost = GameManager.get.currentMainCharacter;
        if (Alive(ghost)) ghost.Node.SetActive(false);
    }
}
