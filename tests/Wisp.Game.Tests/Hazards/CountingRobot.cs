using Wisp.Game.Npc;

namespace Wisp.Game.Tests.Hazards;

/// <summary>A robot that counts its deaths as a character.</summary>
public class CountingRobot : RobotCharacter
{
    public int killed;

    public override void GetKilled() => killed++;
}
