using System.Collections;
using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Engine.Sequences;
using Wisp.Engine.Services;

namespace Wisp.Game.Hazards.Explosions;

/// <summary>A pre-broken object: its kinematic pieces fly apart when it bursts.</summary>
public class CustomExploder : Component
{
    public List<Rigidbody> pieces = new();
    public float explosionForce = 5f;
    public float delay;

    /// <summary>Radius of the burst's impulse.</summary>
    public const float BurstRadius = 10f;

    /// <summary>Upward lift of a burst from a given centre.</summary>
    public const float CenteredUpModifier = 10f;

    /// <summary>Upward lift of the delayed burst from behind.</summary>
    public const float DelayedUpModifier = 5f;

    /// <summary>How far behind the object the delayed burst starts.</summary>
    public const float BehindDistance = 2f;

    /// <summary>Impulse torque about each world axis of the delayed burst.</summary>
    public const float DelayedTorque = 180f;

    /// <summary>Bursts the pieces now, outward from <paramref name="center"/>.</summary>
    public void CustomExplosion(Vector3 center)
    {
        Haptics.Current.Warning();
        var list = pieces;
        for (int i = 0; i < list.Count; i++)
        {
            var piece = list[i];
            if (!Alive(piece)) continue;
            piece.isKinematic = false;
            piece.AddExplosionForce(explosionForce, center, BurstRadius, CenteredUpModifier, ForceMode.Impulse);
        }
        PlaySound();
    }

    /// <summary>Bursts the pieces after <see cref="delay"/>, from a point behind the object, spinning them.</summary>
    public void CustomExplosion() => StartSequence(DelayedExplosion());

    private IEnumerator DelayedExplosion()
    {
        yield return Wait.Seconds(delay);
        Haptics.Current.Warning();
        PlaySound();
        var center = Position - Node.Forward * BehindDistance;
        var list = pieces;
        for (int i = 0; i < list.Count; i++)
        {
            var piece = list[i];
            if (!Alive(piece)) continue;
            piece.isKinematic = false;
            piece.AddExplosionForce(explosionForce, center, BurstRadius, DelayedUpModifier, ForceMode.Impulse);
            piece.AddTorque(Vector3.UnitX * DelayedTorque, ForceMode.Impulse);
            piece.AddTorque(Vector3.UnitY * DelayedTorque, ForceMode.Impulse);
            piece.AddTorque(Vector3.UnitZ * DelayedTorque, ForceMode.Impulse);
        }
    }

    private void PlaySound()
    {
        var source = GetComponent<AudioSource>();
        if (Alive(source)) source.Play();
    }
}
