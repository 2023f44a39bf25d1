namespace Wisp.Game;

/// <summary>Walks a character along its route; reactions that take over the character's movement break the patrol.</summary>
public class CharacterPatrolController : Component
{
    public bool followingPath;

    /// <summary>Stops following the path; the character stays where it is.</summary>
    public void BreakPatrolFromThirdFactor() => followingPath = false;
}
