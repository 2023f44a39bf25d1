using System.Collections;
using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Engine.Sequences;
using Wisp.Game.Core;
using Wisp.Game.Npc;

namespace Wisp.Game.Hazards.Projectiles;

/// <summary>
/// A push that knocks a drone out of the air: the drone is blinded, set free to fly off with a push
/// and a spin, and blown up a moment later.
/// </summary>
public class Damager : Component
{
    public Vector3 forceAndDirection;
    public float destroyDelay = 0.5f;
    public Rigidbody? target;

    /// <summary>Pushes the target drone away and removes it after the delay; does nothing when the target is no drone.</summary>
    public void ApplyEffects()
    {
        var body = target;
        if (!Alive(body)) return;
        var drone = body.Node.GetComponent<DroneCharacter>();
        if (!Alive(drone)) return;

        drone.DisableVisionSight();
        body.constraints = RigidbodyConstraints.None;
        // Forces act at the next physics step, by which time the body is free to move.
        body.AddForce(forceAndDirection, ForceMode.Impulse);
        body.isKinematic = false;
        body.AddTorque(forceAndDirection, ForceMode.Impulse);
        // The drone runs its own removal: a Damager may sit on an inactive node, or its animal may
        // leave the level before the delay is over, and the drone must go either way.
        drone.StartSequence(DelayedDestroy(body.Node));
        var audio = GetComponent<AudioSource>();
        if (Alive(audio)) audio.Play();
    }

    private IEnumerator DelayedDestroy(Node node)
    {
        yield return Wait.Seconds(destroyDelay);
        var fx = GameManager.get.fxManager;
        if (Alive(fx)) fx.MakeLittleExplosionNoFire(node.Position);
        node.SetActive(false);
    }
}
