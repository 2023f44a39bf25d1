/*
 * Stops an entering person's attack, physics, patrol and animation in turn, then shows the frost
 * effect at their position; it keeps no state and never thaws anyone.
 */
using Wisp.Engine.Animation;
using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Game.Core;
using Wisp.Game.Npc;

namespace Wisp.Game.Hazards.Mechanisms;

/// <summary>Freezes a person who enters it in their pose.</summary>
public class Froster : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        var person = other.Node.GetComponent<HumanCharacter>();
        if (person is null) return;
        person.StopAttacking();
        // The person's own reference comes first; the component lookup covers one that is unset or
        // destroyed.
        var body = Alive(person.rb) ? person.rb : person.GetComponent<Rigidbody>();
        if (Alive(body)) body.isKinematic = true;
        var patrol = person.GetComponent<CharacterPatrolController>();
        if (Alive(patrol)) patrol.BreakPatrolFromThirdFactor();
        var animator = Alive(person.animator) ? person.animator : person.GetComponent<Animator>();
        // A disabled animator stops updating, which leaves the current pose in place.
        if (Alive(animator)) animator.Enabled = false;
        var fx = GameManager.get.fxManager;
        if (Alive(fx)) fx.MakeFrozenEffect(person.Position);
    }
}
