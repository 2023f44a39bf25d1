using Wisp.Engine.Core;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;

namespace Wisp.Game.Hazards.Explosions;

/// <summary>An object that turns into its particle burst when something with the right tag hits it.</summary>
public class CustomExplosion : Component
{
    public ParticleSystem? explosion;
    public string? collisionTag;

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.collider.Tag == collisionTag) Explode();
    }

    /// <summary>Hides the object and shows and plays its burst.</summary>
    public void Explode()
    {
        Node.SetActive(false);
        var burst = explosion;
        if (!Alive(burst)) return;
        burst.Node.SetActive(true);
        burst.Play();
    }
}
