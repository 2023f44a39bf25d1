namespace Wisp.Game;

/// <summary>Marks a thing the ghost can possess and drives its possession.</summary>
public class Possessable : Component
{
    /// <summary>The ghost is inside this thing.</summary>
    public bool isPossessed;
}
