namespace Wisp.Game;

/// <summary>A patrolling robot that vacuums the ghost when it sees it.</summary>
public class RobotCharacter : BaseCharacter
{
    /// <summary>Ends the robot's patrol; called when it starts attacking.</summary>
    public void StopYoYoPatrol() { }
}
