using System.Collections;
using Wisp.Engine.Cameras;
using Wisp.Engine.Core;
using Wisp.Engine.Events;
using Wisp.Engine.Rendering;
using Wisp.Engine.Sequences;
using Wisp.Game.Core;
using Wisp.Game.Player;

namespace Wisp.Game.Effects;

/// <summary>
/// A screen that lights up its picture when switched on. The first screen shown in a run gets the
/// close-up camera, holds the ghost in place during the show and waits its full delay; later ones
/// wait half of it and keep the main camera.
/// </summary>
public class ScreenEffects : Component
{
    private const int CloseUpPriority = 20;
    private const int IdlePriority = 0;

    public SpriteRenderer? screenRenderer;
    public VirtualCamera? closeCam;
    public float delay;
    public GameEvent OnScreenShow = new();
    public float delayAfterScreenShow = 0.75f;
    public bool giveCoins;
    public bool alreadyGaveCoins;

    /// <summary>True until the first screen of the run has been switched on or off; shared by every screen.</summary>
    public static bool isFirstTime = true;

    static ScreenEffects() => StaticState.Register(() => isFirstTime = true);

    /// <summary>Switches the screen on (after its delay) or off (at once).</summary>
    public void SetScreenState(bool on) => StartSequence(DelayedScreenEffect(on));

    /// <summary>One coin out of the screen, once.</summary>
    public void GiveCoinsEffect()
    {
        alreadyGaveCoins = true;
        var fx = GameManager.get.fxManager;
        if (Alive(fx)) fx.MakeCoinFromObject(Node.Position);
    }

    private IEnumerator DelayedScreenEffect(bool on)
    {
        if (!on)
        {
            // Switching off neither takes the close-up camera nor holds the ghost: nothing would
            // ever give them back. It does end the first show, as any switch of a screen does.
            if (Alive(screenRenderer)) screenRenderer.Node.SetActive(false);
            isFirstTime = false;
            yield break;
        }

        bool first = isFirstTime;
        var possessable = GetComponent<Possessable>();
        if (first)
        {
            if (Alive(closeCam)) closeCam.Priority = CloseUpPriority;
            if (Alive(possessable)) possessable.unpossessionIsBlocked = true;
        }

        yield return Wait.Seconds(first ? delay : delay / 2f);
        if (giveCoins && !alreadyGaveCoins) GiveCoinsEffect();
        if (Alive(screenRenderer)) screenRenderer.Node.SetActive(true);
        OnScreenShow.Invoke();

        yield return Wait.Seconds(delayAfterScreenShow);
        if (Alive(possessable)) possessable.unpossessionIsBlocked = false;
        if (Alive(closeCam)) closeCam.Priority = IdlePriority;
        isFirstTime = false;
    }
}
