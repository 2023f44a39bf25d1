namespace Wisp.Engine;

/// <summary>Base of the 2D collision shapes of the screen minigame.</summary>
public abstract class Collider2D : Component
{
    public bool isTrigger;
}
