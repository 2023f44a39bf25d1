/*
 * Looks for HumanoidBehaviours on the node it collided with and calls GetAirPushed there; a node
 * without one is ignored.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Game.Npc;

namespace Wisp.Game.Hazards.Mechanisms;

/// <summary>Blows away any person it bumps into.</summary>
public class AirPushWithContact : Component
{
    public override void OnCollisionEnter(Collision collision)
    {
        var person = collision.node.GetComponent<HumanoidBehaviours>();
        if (Alive(person)) person.GetAirPushed();
    }
}
