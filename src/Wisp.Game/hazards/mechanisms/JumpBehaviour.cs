using Wisp.Engine.Core;
using Wisp.Engine.Tweens;
using Wisp.Game.Npc;

namespace Wisp.Game.Hazards.Mechanisms;

/// <summary>A character's scripted hop forward along world +z; its reactions stop for good.</summary>
public class JumpBehaviour : Component
{
    public float jumpLenght = 1f;
    public float jumpPower = 1f;
    public float jumpDuration = 0.25f;

    /// <summary>Switches off the character's reactions and hops it <see cref="jumpLenght"/> forward.</summary>
    public void DoJump()
    {
        var ai = GetComponent<AIBehaviour>();
        if (Alive(ai)) ai.Enabled = false;
        Node.TweenJump(Position + Vector3.UnitZ * jumpLenght, jumpPower, 1, jumpDuration);
    }
}
