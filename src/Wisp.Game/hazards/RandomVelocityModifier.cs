namespace Wisp.Game;

/// <summary>Varies the run speed of the person on its node a little.</summary>
public class RandomVelocityModifier : Component
{
}
