using Wisp.Engine.Core;
using Wisp.Game.Npc;

namespace Wisp.Game.Hazards.Mechanisms;

/// <summary>Varies the run speed of the person on its node a little, so a crowd does not move in step.</summary>
public class RandomVelocityModifier : Component
{
    /// <summary>Largest change of the run speed, either way.</summary>
    public const float Spread = 0.01f;

    public override void Start()
    {
        var person = GetComponent<HumanoidBehaviours>();
        if (Alive(person)) person.runSpeed += Runtime.Current.Random.Range(-Spread, Spread);
    }
}
