using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Engine.Tweens;

namespace Wisp.Game.Hazards.Mechanisms;

/// <summary>One of a pair of portals: what it swallows comes out of <see cref="otherPortal"/>, which lets it walk away before it swallows again.</summary>
public class TwoSidesPortalTeleporter : PortalTeleporter
{
    public TwoSidesPortalTeleporter? otherPortal;
    public AudioSource? teleportSound;

    public override void SendToAnotherSide(Node t, Vector3 prevScale)
    {
        if (Alive(otherPortal)) otherPortal.RecieveTransform(t, prevScale);
        if (Alive(teleportSound)) teleportSound.Play();
    }

    /// <summary>A character swallowed by the paired portal comes out here and grows back to <paramref name="prevScale"/>.</summary>
    public void RecieveTransform(Node trans, Vector3 prevScale)
    {
        // Blocked first, so the arrival's own trigger entry does not swallow it straight back.
        isActive = false;
        if (!Alive(trans)) return;
        trans.Position = Position;
        trans.SetActive(true);
        trans.TweenScale(prevScale, SwallowTime);
    }

    public override void OnTriggerExit(Collider other) => isActive = true;
}
