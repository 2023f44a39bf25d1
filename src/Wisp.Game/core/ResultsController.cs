using System.Collections;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Sequences;
using Wisp.Engine.Tweens;
using Wisp.Engine.UI;

namespace Wisp.Game.Core;

/// <summary>Opens the win or lose panel at the end of a level.</summary>
public class ResultsController : Component
{
    private const float LoseFadeDelay = 0.75f;
    private const float LosePanelDelay = 0.15f;

    [Data] private WinGUIController? winController;
    [Data] private LoseGUIController? loseController;

    /// <summary>The waiting indicator shown while an advertisement is pending.</summary>
    public Node? loader;

    [Data] private Node? restartButton;

    /// <summary>Opens the results panel for a win or a loss; called once per level.</summary>
    public void ShowResults(bool win)
    {
        if (Alive(restartButton)) restartButton.SetActive(false);
        if (win)
        {
            FaderController.get.ResultsFade();
            if (!Alive(winController)) return;
            winController.Node.SetActive(true);
            winController.Show();
        }
        else
        {
            StartSequence(DelayedLoseResults());
        }
    }

    private IEnumerator DelayedLoseResults()
    {
        yield return Wait.Seconds(LoseFadeDelay);
        FaderController.get.ResultsFade();
        yield return Wait.Seconds(LosePanelDelay);
        if (Alive(loseController)) loseController.Node.SetActive(true);
    }

    /// <summary>Switches the waiting indicator of the scene's results, if there is one.</summary>
    internal static void SetLoader(bool active)
    {
        var results = GameManager.get.resultsController;
        if (Alive(results) && Alive(results.loader)) results.loader.SetActive(active);
    }

    /// <summary>Whether a rewarded video could be shown right now.</summary>
    internal static bool CanShowRewardedVideo()
    {
        var ads = Ads;
        return ads is not null && ads.IsRewardedVideoReady;
    }

    /// <summary>The run's advertising policy.</summary>
    internal static AdsManager? Ads
    {
        get
        {
            var ads = ServicesManager.get.adsManager;
            return Alive(ads) ? ads : null;
        }
    }

    /// <summary>Without an advertising policy, a video request is refused on the next frame, as one without a video would be.</summary>
    internal static IEnumerator NoVideo(Action<bool> result)
    {
        yield return null;
        result(false);
    }

    /// <summary>The button press pulse: grows by a fifth and back.</summary>
    internal static void Pulse(Button? button, float halfTime)
    {
        if (!Alive(button)) return;
        button.Node.TweenScale(new Vector3(0.2f), halfTime).SetRelative().SetLoops(2, LoopType.Yoyo);
    }
}
