/*
 * Two timelines start together in DoSuperNova: a tween that brightens the light, and the
 * StopBlooming sequence, which dims it and hands the view back. Neither waits for the other, so
 * the public durations must be chosen to fit together. A missing light, ghost or camera manager
 * skips only its own step.
 */
using System.Collections;
using Wisp.Engine.Core;
using Wisp.Engine.Events;
using Wisp.Engine.Rendering;
using Wisp.Engine.Sequences;
using Wisp.Engine.Tweens;
using Wisp.Game.Core;

namespace Wisp.Game.Effects;

/// <summary>
/// A light burst: the node's light flares up to <see cref="maxIntensity"/>, holds, dims back, and the
/// ghost then floats back out and the main camera takes over.
/// </summary>
public class LightSupernova : Component
{
    private const float GhostStep = 1.15f;
    private const float GhostMoveTime = 0.4f;

    public float maxIntensity = 100f;
    public float novaTime = 1f;
    public float explosionDuration = 2f;
    /// <summary>
    /// Raised when the flare peaks, after novaTime, not when the whole sequence ends.
    /// </summary>
    public GameEvent OnCompleteEvent = new();
    public float maxRadius = 50f;

    /// <summary>Starts the burst.</summary>
    public void DoSuperNova()
    {
        var light = GetComponent<Light>();
        // Read before the tween starts changing the intensity, so the dimming has the true
        // starting value to return to.
        float initial = Alive(light) ? light.intensity : 0f;
        if (Alive(light))
            Tweens.To(() => light.intensity, v => light.intensity = v, maxIntensity, novaTime, light)
                .OnComplete(OnCompleteEvent.Invoke);
        else
            Tweens.DelayedCall(novaTime, OnCompleteEvent.Invoke, this);
        StartSequence(StopBlooming(light, initial));
    }

    private IEnumerator StopBlooming(Light? light, float initial)
    {
        // Counted from the start of the flare: with the defaults, 1 s rising leaves 1 s at full
        // brightness.
        yield return Wait.Seconds(explosionDuration);
        if (Alive(light)) Tweens.To(() => light.intensity, v => light.intensity = v, initial, 0.75f * novaTime, light);
        yield return Wait.Seconds(1f);
        var ghost = GameManager.get.currentMainCharacter;
        if (Alive(ghost))
        {
            ghost.Node.TweenMove(Vector3.UnitZ * GhostStep, GhostMoveTime).SetRelative().SetEase(Ease.OutSine);
            ghost.Node.SetActive(true);
        }
        yield return Wait.Seconds(GhostMoveTime);
        var cameras = GameManager.get.cameraManager;
        if (Alive(cameras)) cameras.SetTopCamera();
    }
}
