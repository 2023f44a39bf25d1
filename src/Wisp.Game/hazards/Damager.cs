namespace Wisp.Game;

/// <summary>Something that hurts what it touches; its effects can also be applied on demand.</summary>
public class Damager : Component
{
    /// <summary>Applies the damage now.</summary>
    public virtual void ApplyEffects() { }
}
