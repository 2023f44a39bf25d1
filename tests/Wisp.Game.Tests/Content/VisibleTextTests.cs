using System.Text;
using System.Text.Json;
using Wisp.Engine.Documents;
using Wisp.Engine.Services;
using Wisp.Engine.Storage;
using Wisp.Engine.UI;
using Wisp.Game.Core;
using Wisp.Game.Economy;
using Wisp.Game.Tests.Flow;

namespace Wisp.Game.Tests.Content;

/// <summary>
/// Every text a player can see comes from the localisation tables, in all seven languages: the
/// shipped documents name a word for every text with letters, and walking the real screens (the
/// loading screen, the menu and its shop, a level with its pause, lose and win panels, the house)
/// shows only words of the player's language, numbers, symbols and the title.
/// </summary>
public class VisibleTextTests
{
    /// <summary>The game's name, shown as it is in every language.</summary>
    private const string Title = "wisp";

    public static TheoryData<Language> Languages()
    {
        var data = new TheoryData<Language>();
        foreach (var l in Localization.Supported) data.Add(l);
        return data;
    }

    // The words of a language's table, without digits, signs and spacing, for comparing with what a screen shows.
    private static HashSet<string> WordsOf(Language language)
    {
        var file = Path.Combine(ShippedLevels.ContentRoot, "Localization", Localization.CodeOf(language) + ".json");
        using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var words = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject()) words.Add(Normal(p.Value.GetString()!));
        return words;
    }

    private static string Normal(string text)
    {
        var b = new StringBuilder(text.Length);
        foreach (char c in text)
            if (char.IsLetter(c) || char.IsPunctuation(c)) b.Append(c);
            else if (b.Length > 0 && b[^1] != ' ') b.Append(' ');
        return b.ToString().Trim();
    }

    private static bool HasLetters(string text) => text.Any(char.IsLetter);

    [Fact]
    public void Every_text_with_letters_in_a_shipped_document_names_its_word_or_is_set_by_the_game()
    {
        var checker = new DocumentChecker(ShippedLevels.ContentRoot);
        checker.Rules.Add((path, roots, problems) =>
        {
            foreach (var text in roots.SelectMany(r => r.GetComponentsInChildren<Text>(includeInactive: true)))
            {
                var label = text.GetComponent<LocalizedLabel>();
                if (label is not null)
                {
                    foreach (var language in Localization.Supported)
                        if (!WordsOf(language).Contains(Normal(TableWord(language, LocalizedText.KeyOf(label.wordID)))))
                            problems.Add($"{path}: '{text.Name}' names the word {label.wordID}, which {language} lacks");
                    continue;
                }
                // The scenes' few texts that the game writes itself are walked on screen below.
                if (!HasLetters(text.text) || text.text == Title || path.StartsWith("Scenes/", StringComparison.Ordinal)) continue;
                if (text.GetComponent<LoseReasonLabel>() is not null) continue;
                // The developer panel, shown only in a run started with --dev, speaks the developers' English.
                if (text.GetComponentInParent<DevPanelController>() is not null) continue;
                problems.Add($"{path}: '{text.Name}' shows \"{text.text}\" with no word behind it");
            }
        });
        var problems = checker.CheckAll().Select(p => p.Message).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static string TableWord(Language language, string key)
    {
        var file = Path.Combine(ShippedLevels.ContentRoot, "Localization", Localization.CodeOf(language) + ".json");
        using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        return doc.RootElement.TryGetProperty(key, out var v) ? v.GetString()! : "";
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Walking_the_screens_shows_only_words_of_the_players_language(Language language)
    {
        var words = WordsOf(language);
        var problems = new List<string>();
        void Look(FlowRig rig, string where)
        {
            foreach (var text in rig.Host.Runtime.Scenes.FindAll<Text>(includeInactive: true))
            {
                if (!text.Node.ActiveInHierarchy || !text.Enabled) continue;
                var s = text.text;
                if (!HasLetters(s) || s == Title || words.Contains(Normal(s))) continue;
                problems.Add($"{where}: '{text.Name}' shows \"{s}\"");
            }
        }

        // Three levels won, so the shop and the house are offered.
        using (var rig = new FlowRig(storedIndex: 3, language: language))
        {
            Prefs.SetInt(CurrenciesManager.CoinsKey, 500);
            rig.Open(0);
            rig.Host.StepSeconds(0.3f);
            Look(rig, "loading");
            rig.UntilScene(GameManager.MainMenuScene, 7f);
            rig.Host.StepSeconds(0.5f);
            Look(rig, "menu");
            rig.Tap("Canvas/ShopButton");
            rig.Host.StepSeconds(ShopManager.PanelSlideTime + 0.1f);
            Look(rig, "shop");
            // Every skin's name over the ghost, the locked ones with their preview label.
            var slots = rig.Get<ShopManager>("Shop").AllItems;
            foreach (var slot in slots)
            {
                ShopPagesTests.SwipeToPage(rig, slots.ToList().IndexOf(slot) / ShopPagesTests.PerPage);
                rig.Host.Script.Tap(rig.Host.NextFrame, FlowRig.CenterOf(slot));
                rig.Host.StepSeconds(ShopManager.TitleTime + 0.1f);
                Look(rig, $"shop, {slot.relatedData!.itemID}");
            }
            rig.Tap("Canvas/ShopPanel/UnlockButton");
            rig.Until(() => !rig.Get<UnlockPanelController>("Canvas/UnlockPanel").unlockingSequence, 4f, "the reveal");
            Look(rig, "unlock");
            rig.Tap("Canvas/UnlockPanel/CloseButton");
            rig.Tap("Canvas/ShopPanel/CloseButton");
            rig.Host.StepSeconds(ShopManager.PanelSlideTime + 0.1f);
            rig.Tap("Canvas/HouseButton");
            rig.UntilScene(GameManager.GameplayScene, 1f);
            rig.Host.StepSeconds(0.6f);
            Look(rig, "house");
        }

        using (var rig = new FlowRig(storedIndex: 1, language: language))
        {
            rig.Open(GameManager.GameplayScene);
            rig.Host.StepSeconds(0.5f);
            Look(rig, "level");
            rig.Tap("Canvas/PauseButton");
            Look(rig, "pause");
            rig.Tap("Canvas/Pause/Panel/Card/ResumeButton");
            rig.Host.Find<GameManager>()!.EndLevel(false);
            rig.Host.StepSeconds(1.2f);
            Look(rig, "lose panel");
        }

        using (var rig = new FlowRig(language: language))
        {
            rig.Open(GameManager.GameplayScene);
            rig.Host.StepSeconds(0.3f);
            rig.Host.Find<GameManager>()!.EndLevel(true);
            rig.Host.StepSeconds(0.5f);
            Look(rig, "win panel");
        }

        Assert.True(problems.Count == 0, $"{language}:\n" + string.Join("\n", problems.Distinct()));
    }
}
