namespace Wisp.Game;

/// <summary>A patrolling detector robot that vacuums a ghost that comes close.</summary>
public class SimpleDetectorBotBehaviour : Component
{
    public bool isPatroling = true;

    /// <summary>Breaks the robot for good.</summary>
    public void BreakRobot() => isPatroling = false;
}
