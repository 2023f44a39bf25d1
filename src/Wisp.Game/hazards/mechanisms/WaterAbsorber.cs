using System.Collections;
using Wisp.Engine.Core;
using Wisp.Engine.Events;
using Wisp.Engine.Input;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;
using Wisp.Engine.Sequences;
using Wisp.Engine.Tweens;
using Wisp.Game.Core;
using Wisp.Game.Player;

namespace Wisp.Game.Hazards.Mechanisms;

/// <summary>
/// Water the ghost dives into: while something is in the volume, lifting the finger sends
/// <see cref="spookyTransform"/> under and hands the joystick to the water jet.
/// </summary>
public class WaterAbsorber : Component
{
    public bool activateOnce = true;
    public bool alreadyActivated;
    public bool canAbsorbWater;
    public Node? spookyTransform;
    public ParticleSystem? absorbParticles;
    public ParticleSystem? splashParticles;
    public GameEvent onGetInWater = new();

    /// <summary>How far the diver sinks (and later rises), and in how many seconds.</summary>
    public const float DiveDepth = 3f;
    public const float DiveTime = 0.4f;

    /// <summary>Seconds from the dive to the splash, and from the splash to the jet.</summary>
    public const float SplashDelay = 0.3f;
    public const float JetDelay = 0.3f;

    /// <summary>Height of the splash above the diver.</summary>
    public const float SplashHeight = 2f;

    private readonly WaitSeconds _splashWait = Wait.Seconds(SplashDelay);
    private readonly WaitSeconds _jetWait = Wait.Seconds(JetDelay);

    public override void OnTriggerEnter(Collider other)
    {
        if (activateOnce && alreadyActivated) return;
        canAbsorbWater = true;
        if (!Alive(spookyTransform))
        {
            var ghost = GameManager.get.currentMainCharacter;
            if (Alive(ghost)) spookyTransform = ghost.Node;
        }
    }

    public override void OnTriggerExit(Collider other) => canAbsorbWater = false;

    public override void Update()
    {
        if (canAbsorbWater && TouchEnded()) Dive();
    }

    private static bool TouchEnded()
    {
        int count = Input.TouchCount;
        for (int i = 0; i < count; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.Phase == TouchPhase.Ended && !touch.OverUI) return true;
        }
        return false;
    }

    private void Dive()
    {
        canAbsorbWater = false;
        // Used up at its first dive: with activateOnce nothing entering later makes it ready again.
        alreadyActivated = true;
        if (Alive(spookyTransform)) spookyTransform.TweenMove(new Vector3(0f, -DiveDepth, 0f), DiveTime).SetRelative();
        StartSequence(AbsorbRoutine());
    }

    private IEnumerator AbsorbRoutine()
    {
        onGetInWater.Invoke();
        yield return _splashWait;
        var diver = spookyTransform;
        if (Alive(splashParticles) && Alive(diver))
        {
            splashParticles.Node.Position = diver.Position + Vector3.UnitY * SplashHeight;
            splashParticles.Play();
        }
        if (Alive(diver)) diver.SetActive(false);
        yield return _jetWait;
        if (!Alive(absorbParticles)) yield break;
        var jet = absorbParticles.Node;
        jet.SetActive(true);
        var stream = jet.Parent?.GetComponent<ControllableStream>();
        if (Alive(stream)) stream.isBeingControlled = true;
    }

    /// <summary>The diver comes back out of the water.</summary>
    public void GetOutOfWater()
    {
        var diver = spookyTransform;
        if (!Alive(diver)) return;
        diver.SetActive(true);
        diver.TweenMove(new Vector3(0f, DiveDepth, 0f), DiveTime).SetRelative();
    }
}
