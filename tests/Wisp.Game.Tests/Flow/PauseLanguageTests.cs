using Wisp.Engine.Core;
using Wisp.Engine.Services;
using Wisp.Engine.Storage;
using Wisp.Engine.UI;
using Wisp.Game.Core;

namespace Wisp.Game.Tests.Flow;

/// <summary>
/// A language chosen in a level's pause panel: the level's words and fonts change where they stand,
/// the level goes on paused with its coins and progress and without a second start, and the choice
/// holds when the level starts over and when the game is started again.
/// </summary>
public class PauseLanguageTests
{
    private const string Card = "Canvas/Pause/Panel/Card";
    private const string Settings = "Canvas/Pause/Panel/SettingsPanel";

    // Level 2: level 1 opens on a comic that waits for a tap.
    private const int StoredIndex = 1;

    private static void ChooseInPause(FlowRig rig, Language language)
    {
        if (!rig.Get<PausePanelController>("Canvas/Pause").isPaused) rig.Tap("Canvas/PauseButton");
        rig.Tap(Card + "/Row/SettingsButton");
        rig.Tap(Settings + "/Languages/" + language);
        rig.Host.Step(2);
    }

    // What the pause card says and the font it says it in: its title, resume and retry words.
    private static void AssertPauseCardIn(FlowRig rig, Language language)
    {
        Assert.Equal(language, Localization.Current.CurrentLanguage);
        var words = Localization.Current;
        var script = Localization.ScriptOf(language);
        string font = script == FontScript.Latin ? "Default" : Localization.FontOf(script);
        foreach (var (path, word) in new[]
        {
            (Card + "/Title", WordIDs.Paused),
            (Card + "/ResumeButton/Label", WordIDs.Continue),
            (Card + "/RestartButton/Label", WordIDs.RETRY),
        })
        {
            var text = rig.Get<Text>(path);
            Assert.Equal(words.Get(LocalizedText.KeyOf(word)), text.text);
            Assert.Equal(font, text.DrawFont);
        }
    }

    private static int Starts(FlowRig rig) => rig.Analytics().Count(a => a.StartsWith("progression start", StringComparison.Ordinal));

    public static TheoryData<Language, Language> Switches => new()
    {
        // Into a script of its own, out of it again, and between two of the Latin languages.
        { Language.English, Language.Russian },
        { Language.English, Language.Chinese },
        { Language.Russian, Language.English },
        { Language.Chinese, Language.Russian },
        { Language.Spanish, Language.Italian },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Choosing_a_language_in_the_pause_panel_rewords_the_level_in_place_and_keeps_it(Language from, Language to)
    {
        using var rig = new FlowRig(storedIndex: StoredIndex, language: from);
        rig.Open(GameManager.GameplayScene);
        rig.Host.StepSeconds(0.5f);
        var game = rig.Host.Find<GameManager>()!;
        game.currenciesManager!.AddLevelCurrency(7);
        var ghost = game.currentMainCharacter!;
        var where = ghost.Position;
        int loads = rig.Host.Runtime.Scenes.LoadCount;
        Assert.Equal(1, Starts(rig));
        rig.Tap("Canvas/PauseButton");
        AssertPauseCardIn(rig, from);

        ChooseInPause(rig, to);

        // The same level, still paused on its card, the settings shut so its new words show.
        AssertPauseCardIn(rig, to);
        Assert.Equal(loads, rig.Host.Runtime.Scenes.LoadCount);
        Assert.Same(game, rig.Host.Find<GameManager>());
        Assert.True(rig.Get<PausePanelController>("Canvas/Pause").isPaused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(rig.Node(Settings + "/Panel").ActiveInHierarchy);
        Assert.False(rig.Node(Settings + "/Languages").ActiveInHierarchy);
        Assert.Equal(7, game.currenciesManager.coinsThisLevel);
        Assert.Equal(where, ghost.Position);
        Assert.Equal(StoredIndex, Prefs.GetInt(GameManager.LevelIndexKey, 0));
        Assert.Equal(1, Starts(rig));

        // Words not shown yet come in the new language too: the lose panel's, when the level is lost.
        rig.Tap(Card + "/ResumeButton");
        game.EndLevel(false);
        rig.Host.StepSeconds(1.2f);
        var tryAgain = rig.Host.Runtime.Scenes.FindAll<LocalizedLabel>().Single(l => l.wordID == WordIDs.TryAgain).GetComponent<Text>()!;
        Assert.Equal(Localization.Current.Get(nameof(WordIDs.TryAgain)), tryAgain.text);
    }

    [Fact]
    public void A_language_chosen_in_a_level_holds_when_the_level_starts_over_and_in_the_next_run()
    {
        var data = Directory.CreateTempSubdirectory("wisp-pause-language-").FullName;
        try
        {
            using (var rig = new FlowRig(storedIndex: StoredIndex, language: Language.English, dataFolder: data))
            {
                rig.Open(GameManager.GameplayScene);
                rig.Host.StepSeconds(0.5f);
                ChooseInPause(rig, Language.Russian);
                var level = rig.Host.Find<GameManager>();
                rig.Tap(Card + "/RestartButton");
                rig.Until(() => rig.Host.Find<GameManager>() is { } g && g != level, 3f, "the level starting over");
                rig.Host.StepSeconds(0.5f);
                rig.Tap("Canvas/PauseButton");
                AssertPauseCardIn(rig, Language.Russian);
            }

            // Started again with nothing said about the language: the stored one, from the first screen on.
            using (var rig = new FlowRig(storedIndex: StoredIndex, language: null, dataFolder: data))
            {
                Assert.Equal(Language.Russian, Localization.Current.CurrentLanguage);
                rig.Open(GameManager.GameplayScene);
                rig.Host.StepSeconds(0.5f);
                rig.Tap("Canvas/PauseButton");
                AssertPauseCardIn(rig, Language.Russian);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
