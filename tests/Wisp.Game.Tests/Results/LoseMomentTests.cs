using Wisp.Engine.Services;
using Wisp.Engine.UI;
using Wisp.Game.Core;
using Wisp.Game.Player;
using Wisp.Game.Tests.Flow;

namespace Wisp.Game.Tests.Results;

/// <summary>
/// Every way to lose has its moment: the ghost's effect where it happened, a beat, then the lose
/// panel saying why in a word of the player's language.
/// </summary>
public class LoseMomentTests
{
    public static TheoryData<Language, LoseReason> Cases()
    {
        var data = new TheoryData<Language, LoseReason>();
        foreach (var language in Localization.Supported)
            foreach (var reason in Enum.GetValues<LoseReason>())
                data.Add(language, reason);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_lose_panel_says_why_in_a_word_after_a_beat(Language language, LoseReason reason)
    {
        // Level 2: level 1 opens on a comic that hides the ghost until it is closed.
        using var rig = new FlowRig(storedIndex: 1, language: language);
        rig.Open(GameManager.GameplayScene);
        rig.Host.StepSeconds(0.3f);
        var game = rig.Host.Find<GameManager>()!;
        var ghost = game.currentMainCharacter!;

        ghost.PlayLoseMoment(reason, ghost.Position + new Vector3(1f, 0f, 1f));
        game.EndLevel(false);
        Assert.Single(rig.Host.Runtime.Scenes.ActiveScene.Roots, n => n.Name == reason switch
        {
            LoseReason.Zapped => "GhostZapped",
            LoseReason.Popped => "GhostPopped",
            _ => "GhostCaught",
        });

        // The moment plays out before the panel comes.
        rig.Host.StepSeconds(GhostCharacter.LoseMomentTime + 0.05f);
        Assert.False(ghost.Node.ActiveSelf);
        Assert.False(rig.Node("Canvas/LosePanel").ActiveSelf);
        rig.Until(() => rig.Node("Canvas/LosePanel").ActiveSelf, 1f, "the lose panel");

        var word = rig.Get<Text>("Canvas/LosePanel/Card/Reason").text;
        var key = LocalizedText.KeyOf(LoseReasonLabel.WordOf(reason));
        Assert.True(Localization.Current.Has(key), $"{language} has no word {key}");
        Assert.Equal(Localization.Current.Get(key), word);
    }

    [Fact]
    public void The_first_reason_of_a_level_stands()
    {
        using var rig = new FlowRig();
        rig.Open(GameManager.GameplayScene);
        rig.Host.Step();
        var game = rig.Host.Find<GameManager>()!;
        Assert.Equal(LoseReason.Zapped, game.SetLoseReason(LoseReason.Zapped));
        Assert.Equal(LoseReason.Zapped, game.SetLoseReason(LoseReason.Caught));
        game.currentMainCharacter!.GetKilled();
        Assert.Equal(LoseReason.Zapped, game.loseReason);
    }
}
