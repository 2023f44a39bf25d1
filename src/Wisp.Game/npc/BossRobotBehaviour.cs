namespace Wisp.Game;

/// <summary>The boss robot (placeholder until its own behaviour lands).</summary>
public class BossRobotBehaviour : Component
{
    /// <summary>The boss is hit at a point.</summary>
    public virtual void GetHit(Vector3 point) { }
}
