/*
 * Checks what follows a lost level: the delay before the lose panel opens, and what its retry,
 * home and skip buttons do to coins, level index and scene loads. Each test sets balances and
 * index on a ResultsRig, ends the level with false, and steps one second so that the panel is open
 * before a button is pressed. The video result is handed to SkipLevel directly by the test, and
 * scene loads are read from the rig's list.
 */
using Wisp.Game.Core;

namespace Wisp.Game.Tests.Results;

public class LosePanelTests
{
    [Fact]
    public void A_loss_hides_the_restart_button_at_once_and_opens_the_panel_after_the_fade()
    {
        using var r = new ResultsRig();
        r.Rig.Game.EndLevel(false);
        Assert.False(r.RestartButton.ActiveSelf);

        // The panel is still closed after 0.85 s and open after 0.95 s, so the fade must end
        // between them.
        r.Host.StepSeconds(0.85f);
        Assert.False(r.Lose.Node.ActiveSelf);
        r.Host.StepSeconds(0.1f);
        Assert.True(r.Lose.Node.ActiveSelf);
        Assert.False(r.Win.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(false, GameManager.GameplayScene)]
    [InlineData(true, GameManager.MainMenuScene)]
    public void Retry_and_home_forfeit_the_level_coins(bool home, int scene)
    {
        using var r = new ResultsRig();
        r.Currencies.currentCoins = 20;
        r.Rig.Game.currentLevelIndex = 6;
        // These five coins are collected but not yet in the balance of 20. The balance must still
        // read 20 after leaving, and the index must stay at 6, because a loss does not advance the
        // level.
        r.Currencies.coinsThisLevel = 5;
        r.Rig.Game.EndLevel(false);
        r.Host.StepSeconds(1f);

        (home ? r.LoseHome : r.TryAgain).onClick.Invoke();
        r.Host.Step();

        Assert.Equal(new[] { scene }, r.Rig.Loads);
        Assert.Equal(20, r.Currencies.currentCoins);
        Assert.Equal(6, r.Rig.Game.currentLevelIndex);
    }

    [Fact]
    public void A_skip_after_a_watched_video_loads_the_next_level_without_the_failed_levels_coins()
    {
        using var r = new ResultsRig(rewardedReady: true);
        r.Currencies.currentCoins = 9;
        r.Rig.Game.currentLevelIndex = 3;
        r.Currencies.coinsThisLevel = 7;
        r.Rig.Game.EndLevel(false);
        r.Host.StepSeconds(1f);
        Assert.True(r.Skip.interactable);

        r.Skip.onClick.Invoke();
        // Until the result arrives, the loader is shown and all three buttons are locked, so no
        // second choice can be made during the video.
        Assert.True(r.Loader.ActiveSelf);
        Assert.False(r.TryAgain.interactable);
        Assert.False(r.LoseHome.interactable);
        Assert.False(r.Skip.interactable);

        // Both results arrive before the next step, so the second comes in before the host has run
        // on to the load.
        r.Lose.SkipLevel(true);
        r.Lose.SkipLevel(true);
        r.Host.Step();

        // A repeated result skips one level, not two.
        Assert.Equal(4, r.Rig.Game.currentLevelIndex);
        Assert.Equal(new[] { GameManager.GameplayScene }, r.Rig.Loads);
        Assert.Equal(0, r.Currencies.coinsThisLevel);
        Assert.Equal(9, r.Currencies.currentCoins);
        Assert.False(r.Loader.ActiveSelf);
    }

    [Fact]
    public void A_failed_skip_video_offers_retry_and_home_again_but_not_the_skip()
    {
        using var r = new ResultsRig(rewardedReady: true);
        r.Rig.Game.currentLevelIndex = 3;
        r.Rig.Game.EndLevel(false);
        r.Host.StepSeconds(1f);

        r.Skip.onClick.Invoke();
        // A false result has to undo the waiting state without loading a scene or moving the
        // index. Only the skip stays locked.
        r.Lose.SkipLevel(false);
        r.Host.Step();

        Assert.True(r.TryAgain.interactable);
        Assert.True(r.LoseHome.interactable);
        Assert.False(r.Skip.interactable);
        Assert.False(r.Loader.ActiveSelf);
        Assert.Empty(r.Rig.Loads);
        Assert.Equal(3, r.Rig.Game.currentLevelIndex);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_skip_is_offered_only_when_a_video_can_be_shown(bool ready)
    {
        using var r = new ResultsRig(rewardedReady: ready);
        r.Rig.Game.EndLevel(false);
        r.Host.StepSeconds(1f);
        // Retry does not depend on the video, so it is checked as usable in both cases.
        Assert.Equal(ready, r.Skip.interactable);
        Assert.True(r.TryAgain.interactable);
    }
}
