using System.Collections;
using Wisp.Engine.Core;
using Wisp.Engine.Particles;
using Wisp.Engine.Sequences;
using Wisp.Engine.Services;

namespace Wisp.Game.Hazards.Explosions;

/// <summary>Shatters the meshes of its node and descendants into flying fragments after a delay.</summary>
public class ExplodeChildren : Component
{
    public float delay;

    /// <summary>Shatters everything after <see cref="delay"/>; returns at once.</summary>
    public void Explode() => StartSequence(DelayedExplosion());

    private IEnumerator DelayedExplosion()
    {
        yield return Wait.Seconds(delay);
        var own = GetComponent<MeshExplosion>();
        if (Alive(own)) own.Explode();
        Haptics.Current.Warning();
        // Gathered before any is switched off, so that those under a shattered one burst too.
        var effects = GetComponentsInChildren<MeshExplosion>();
        for (int i = 0; i < effects.Length; i++)
        {
            var effect = effects[i];
            // The node's own mesh has already burst: a second burst would throw its fragments twice.
            if (effect == own) continue;
            effect.Explode();
            effect.Node.SetActive(false);
        }
        // Last, so that the descendants above are still active while they are gathered and thrown.
        if (Alive(own)) Node.SetActive(false);
    }
}
