using Wisp.Engine.Core;
using Wisp.Engine.Tweens;

namespace Wisp.Game.Hazards.Mechanisms;

/// <summary>Moves an object into the place of a placeholder: under the same parent, in the same local pose.</summary>
public class GoToOwner : Component
{
    public Node? targetCopy;

    /// <summary>Seconds the move takes.</summary>
    public const float MoveTime = 0.25f;

    /// <summary>Joins the placeholder's parent where it stands, then glides into the placeholder's local pose.</summary>
    public void GoTo()
    {
        var copy = targetCopy;
        if (!Alive(copy)) return;
        Node.SetParent(copy.Parent, keepWorld: true);
        Node.TweenLocalMove(copy.LocalPosition, MoveTime);
        // The placeholder's local rotation, not its world one: under a turned parent the world
        // angles taken as local ones would leave the object turned twice.
        Node.TweenLocalRotate(copy.LocalRotation, MoveTime);
    }
}
