using Wisp.Engine.Core;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;
using Wisp.Game.Npc;

namespace Wisp.Game.Hazards.Projectiles;

/// <summary>The cake a possessed robot throws: it stops a human's attack and scares off whoever it hits.</summary>
public class CakeProjectile : Component
{
    public Rigidbody? selfRB;
    public float throwingForce = 5f;
    public ParticleSystem? cakeSplash;

    public override void Awake()
    {
        if (!Alive(selfRB)) selfRB = GetComponent<Rigidbody>();
        if (!Alive(cakeSplash)) cakeSplash = FindSplash();
    }

    private ParticleSystem? FindSplash()
    {
        // The splash lives on a child node, never on the cake's own node.
        foreach (var splash in GetComponentsInChildren<ParticleSystem>(includeInactive: true))
            if (splash.Node != Node) return splash;
        return null;
    }

    /// <summary>Level-wired: throws the cake along a direction with <c>throwingForce</c>.</summary>
    public void SetDirection(Vector3 direction)
    {
        if (Alive(selfRB)) selfRB.AddForce(direction * throwingForce, ForceMode.Impulse);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        var other = collision.node;
        if (other is null) return;
        var human = other.GetComponent<HumanCharacter>();
        if (Alive(human)) human.StopAttacking();
        var ai = other.GetComponent<AIBehaviour>();
        if (!Alive(ai)) return;
        ai.GetScaredAndRun();
        var splash = cakeSplash;
        if (Alive(splash))
        {
            splash.Node.SetActive(true);
            splash.Node.SetParent(null, keepWorld: true);
            splash.Play();
        }
        Node.SetActive(false);
    }
}
