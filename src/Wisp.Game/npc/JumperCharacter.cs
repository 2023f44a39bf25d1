using Wisp.Engine.Animation;
using Wisp.Engine.Core;
using Wisp.Engine.Tweens;

namespace Wisp.Game.Npc;

/// <summary>Scenery that jumps down from its table on a level event; not a character.</summary>
public class JumperCharacter : Component
{
    /// <summary>Seconds of the turn before the jump.</summary>
    public const float TurnTime = 0.35f;

    public float jumpDelay = 0.5f;
    public float jumpHeight = 0.75f;
    public float jumpdistance = 0.75f;
    public float jumpSpeed = 0.75f;

    /// <summary>Level-wired: leaves its holder for the one above it, turns and jumps down forward.</summary>
    public void DoJumpFromTable()
    {
        var parent = Node.Parent;
        if (parent is not null) Node.SetParent(parent.Parent, keepWorld: true);
        var animator = GetComponentInChildren<Animator>();
        if (Alive(animator)) animator.SetTrigger("StandUp");
        Node.TweenRotate(new Vector3(0f, -90f, 0f), TurnTime);
        var landing = Node.Position + -Vector3.UnitY * jumpHeight + Vector3.UnitZ * jumpdistance;
        Node.TweenJump(landing, 1f, 1, jumpSpeed).SetDelay(jumpDelay);
    }
}
