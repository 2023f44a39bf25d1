using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Game.Player;

namespace Wisp.Game.Hazards.Mechanisms;

/// <summary>A charging horn: any character it touches, except the ghost, is killed and thrown.</summary>
public class HornController : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        var character = other.Node.GetComponent<BaseCharacter>();
        if (character is null || character is GhostCharacter) return;
        character.KillByCharge();
    }
}
