namespace Wisp.Game;

/// <summary>A shooter that can be beaten by its own shot turned back at it.</summary>
public class GenericShooterBehaviour : Component
{
    /// <summary>The shooter is hit by a projectile.</summary>
    public virtual void OnBeingHit() { }
}
