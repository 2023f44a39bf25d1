using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Engine.Tweens;
using Wisp.Game.Core;
using Wisp.Game.Player;

namespace Wisp.Game.Hazards.Triggers;

/// <summary>Swallows any character that enters it, the ghost included: it shrinks away inside and leaves a coin.</summary>
public class EaterTrigger : Component
{
    /// <summary>Seconds a swallowed character takes to shrink away.</summary>
    public const float ShrinkTime = 0.3f;

    public override void OnTriggerEnter(Collider other)
    {
        var character = other.Node.GetComponent<BaseCharacter>();
        if (character is null) return;
        var node = character.Node;
        // Already swallowed: it is still inside, shrinking, and gives one coin only.
        if (node.Parent == Node) return;
        node.SetParent(Node, keepWorld: true);
        node.TweenScale(0f, ShrinkTime).OnComplete(() =>
        {
            var fx = GameManager.get.fxManager;
            if (Alive(fx)) fx.MakeCoinFromObject(Position);
        });
    }
}
