using Wisp.Engine.Documents;
using Wisp.Engine.Physics;
using Wisp.Game.Core;
using Wisp.Game.Npc;
using Wisp.Game.Player;

namespace Wisp.Game.Hazards.Projectiles;

/// <summary>
/// A black hole fired straight at its target: its first collision shows the hit effect and ends the
/// level on the ghost, topples and fades a person, or knocks out a watchman.
/// </summary>
public class BlackHoleProjectile : PlasmaProjectile
{
    public override void OnCollisionEnter(Collision collision)
    {
        if (alreadyCollided) return;
        var effect = onHitObject;
        if (Alive(effect)) Objects.Instantiate(effect, Node.Position, effect.Rotation);
        alreadyCollided = true;

        var other = collision.node;
        if (other is null) return;
        if (other.GetComponent<GhostCharacter>() is not null)
        {
            other.SetActive(false);
            GameManager.get.EndLevel(false);
        }
        var person = other.GetComponent<HumanoidBehaviours>();
        if (Alive(person))
        {
            person.Slip();
            person.FadeOut();
            Node.SetActive(false);
        }
        var watchman = other.GetComponent<SimpleWatchmen>();
        if (Alive(watchman))
        {
            watchman.GetHit();
            Node.SetActive(false);
        }
    }
}
