namespace Wisp.Game;

/// <summary>A fire explosion that pushes and kills what is near it.</summary>
public class Explosion : Component
{

}
