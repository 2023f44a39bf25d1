namespace Wisp.Game;

/// <summary>A black hole fired straight at its target.</summary>
public class BlackHoleProjectile : Component
{
    /// <summary>Sets the projectile's velocity.</summary>
    public void SetVelocity(Vector3 velocity)
    {
        var body = GetComponent<Rigidbody>();
        if (Alive(body)) body.velocity = velocity;
    }
}
