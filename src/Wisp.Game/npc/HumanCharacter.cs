namespace Wisp.Game;

/// <summary>A person the ghost can possess or has to avoid.</summary>
public class HumanCharacter : BaseCharacter
{
}
