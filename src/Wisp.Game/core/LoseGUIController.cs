using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.UI;

namespace Wisp.Game.Core;

/// <summary>The lose panel: retry, home, or skip the level after a rewarded video.</summary>
public class LoseGUIController : Component
{
    public const string SkipPlacement = "SkipLevel";

    private const float PulseTime = 0.2f;

    [Data] private Button? tryagainButton;
    [Data] private Button? homeButton;
    [Data] private Button? skipLevelButton;

    // Only the video this panel asked for can skip, and only once.
    private bool skipPending;

    private readonly Action<bool> _onSkipResult;

    public LoseGUIController() => _onSkipResult = SkipLevel;

    public override void Awake()
    {
        if (Alive(tryagainButton)) tryagainButton.onClick.AddListener(OnRetryPress);
        if (Alive(homeButton)) homeButton.onClick.AddListener(OnHomeButtonPress);
        if (Alive(skipLevelButton))
        {
            skipLevelButton.onClick.AddListener(OnSkipLevelPress);
            if (!ResultsController.CanShowRewardedVideo()) skipLevelButton.interactable = false;
        }
    }

    /// <summary>Plays the same level again.</summary>
    public void OnRetryPress() => GameManager.get.RestartLevel();

    /// <summary>Back to the main menu.</summary>
    public void OnHomeButtonPress() => GameManager.get.GoToMainMenu();

    /// <summary>Asks for the rewarded video that skips the level.</summary>
    public void OnSkipLevelPress()
    {
        if (skipPending) return;
        skipPending = true;
        ResultsController.SetLoader(true);
        ResultsController.Pulse(skipLevelButton, PulseTime);
        SetInteractable(tryagainButton, false);
        SetInteractable(homeButton, false);
        SetInteractable(skipLevelButton, false);
        var ads = ResultsController.Ads;
        if (ads is not null) ads.ShowRewardedVideo(_onSkipResult, SkipPlacement);
        else StartSequence(ResultsController.NoVideo(_onSkipResult));
    }

    /// <summary>The rewarded video's result: skip to the next level, or offer retry and home again.</summary>
    public void SkipLevel(bool success)
    {
        if (!skipPending) return;
        skipPending = false;
        if (success)
        {
            var game = GameManager.get;
            game.currentLevelIndex = GameManager.NextIndex(game.currentLevelIndex);
            game.RestartLevel();
            return;
        }
        // The skip stays off; the waiting indicator goes, since it covers the whole screen and would
        // swallow the taps on retry and home.
        ResultsController.SetLoader(false);
        SetInteractable(tryagainButton, true);
        SetInteractable(homeButton, true);
    }

    private static void SetInteractable(Button? button, bool value)
    {
        if (Alive(button)) button.interactable = value;
    }
}
