using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Physics;

namespace Wisp.Game.Core;

/// <summary>Throws out coins with bodies from its spot, each with its own random sideways impulse.</summary>
public class PickupCoinsExplosion : Component
{
    public Rigidbody? coinsWithrigidBody;
    public Vector3 force;
    /// <summary>Each coin is a body of its own; thousands would make every frame take seconds.</summary>
    [DataLimit(0, 100, Clamp = true)]
    public int numCoins = 10;

    public override void Start()
    {
        var template = coinsWithrigidBody;
        if (!Alive(template)) return;
        var random = Runtime.Current.Random;
        for (int i = 0; i < numCoins; i++)
        {
            var coin = Objects.Instantiate(template, Position, template.Node.Rotation, Node);
            float x = random.Range(-force.X, force.X);
            float z = random.Range(-force.X, force.X);
            coin.AddForce(new Vector3(x, force.Y, z), ForceMode.Impulse);
        }
    }
}
