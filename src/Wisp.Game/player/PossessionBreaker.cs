using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Game.Npc;

namespace Wisp.Game.Player;

/// <summary>A trigger volume that throws the ghost out of any possessed thing entering it and makes that thing immune.</summary>
public class PossessionBreaker : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        var node = other.Node;
        var possessable = node.GetComponent<Possessable>();
        if (!Alive(possessable)) return;
        var human = node.GetComponent<HumanCharacter>();
        if (Alive(human)) human.StopAttacking();
        possessable.inmuneToPossesion = true;
        possessable.UnPossess(null);
    }
}
