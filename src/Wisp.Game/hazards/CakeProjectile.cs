namespace Wisp.Game;

/// <summary>The cake a possessed robot throws.</summary>
public class CakeProjectile : Component
{
    public Rigidbody? selfRB;

    public override void Awake() => selfRB = GetComponent<Rigidbody>();
}
