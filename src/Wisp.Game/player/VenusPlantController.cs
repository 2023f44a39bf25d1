using System.Collections;
using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Sequences;

namespace Wisp.Game.Player;

/// <summary>A man-eating plant: it obeys the stick from the start, possessed or not, and bites when the finger lifts.</summary>
public class VenusPlantController : ControllableEntity
{
    public Node? eaterObject;
    public AudioSource? aSource;

    /// <summary>Seconds from the attack to the bite, and how long the biting volume stays out.</summary>
    public const float BiteDelay = 0.1f;
    public const float BiteTime = 0.2f;

    /// <summary>The bite's pitch, give or take <see cref="PitchSpread"/>.</summary>
    public const float BitePitch = 1.6f;
    public const float PitchSpread = 0.2f;

    private readonly WaitSeconds _biteDelay = Wait.Seconds(BiteDelay);
    private readonly WaitSeconds _biteTime = Wait.Seconds(BiteTime);

    public override void Start()
    {
        base.Start();
        aSource = GetComponent<AudioSource>();
        isBeingControlled = true;
    }

    /// <summary>The attack animation, then the bite: a sound and the biting volume for a moment.</summary>
    public override void DoReleaseAction()
    {
        base.DoReleaseAction();
        StartSequence(ActivateEatingBehaviour());
    }

    private IEnumerator ActivateEatingBehaviour()
    {
        yield return _biteDelay;
        if (Alive(aSource))
        {
            aSource.pitch = BitePitch + Runtime.Current.EffectsRandom.Range(-PitchSpread, PitchSpread);
            aSource.Play();
        }
        if (Alive(eaterObject)) eaterObject.SetActive(true);
        yield return _biteTime;
        if (Alive(eaterObject)) eaterObject.SetActive(false);
    }
}
