namespace Wisp.Game;

/// <summary>A shooter's projectile.</summary>
public class GenericProjectile : Component
{
    public Rigidbody? rb;

    public override void Awake() => rb = GetComponent<Rigidbody>();

    /// <summary>Keeps the projectile's speed and sends it along a new direction (not normalised here).</summary>
    public void ChangeDirection(Vector3 newDirection)
    {
        if (Alive(rb)) rb.velocity = rb.velocity.Length() * newDirection;
    }
}
