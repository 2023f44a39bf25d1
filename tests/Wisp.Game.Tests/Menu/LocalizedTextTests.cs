/*
 * Checks the word table, the fallback for a missing word and the label component that shows a
 * word. The tests make a host, set the language on Localization.Current where it matters, and then
 * ask LocalizedText directly or load a label from data. The language has to be set before the
 * label's first frame, since the test reads its text and font right after it.
 */
using Wisp.Engine.Documents;
using Wisp.Engine.Hosting;
using Wisp.Engine.Services;
using Wisp.Engine.UI;
using Wisp.Game.Core;

namespace Wisp.Game.Tests.Menu;

public class LocalizedTextTests
{
    /// <summary>
    /// The cases come from the supported list, so a language added there is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<Language> Languages()
    {
        var data = new TheoryData<Language>();
        foreach (var l in Localization.Supported) data.Add(l);
        return data;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_word_has_a_text_in_every_language(Language language)
    {
        using var host = new HeadlessHost();
        Localization.Current.SetLanguage(language);
        var missing = new List<string>();
        foreach (var id in Enum.GetValues<WordIDs>())
        {
            var key = LocalizedText.KeyOf(id);
            // Both checks are needed: a missing key falls back to its identifier, which is not
            // blank, and a key that is present may still hold blank text.
            if (!Localization.Current.Has(key) || string.IsNullOrWhiteSpace(LocalizedText.GetText(id, null))) missing.Add(key);
        }
        Assert.Empty(missing);
        Assert.False(host.Runtime.Log.Contains("Localisation"));
    }

    [Fact]
    public void A_missing_word_shows_its_identifier_and_is_logged_once()
    {
        using var host = new HeadlessHost();
        // The enum has no name for this value, so its identifier is the number as text, "1". The
        // second call has to give the same answer without a second log entry.
        var unused = (WordIDs)1;
        Assert.Equal("1", LocalizedText.GetText(unused, null));
        Assert.Equal("1", LocalizedText.GetText(unused, null));
        Assert.Equal(1, host.Runtime.Log.CountOf("'1'"));
    }

    [Theory]
    [InlineData(Language.English, "RETRY", "Default")]
    [InlineData(Language.Catalan, "TORNA-HI", "Default")]
    [InlineData(Language.Russian, "ЗАНОВО", "Fonts/Cyrillic.ttf")]
    public void A_label_in_data_shows_its_word_in_the_players_language(Language language, string text, string font)
    {
        using var host = new HeadlessHost();
        Localization.Current.SetLanguage(language);
        host.NewScene();
        Document.LoadJsonInto(host.Runtime.Scenes.ActiveScene, """
            { "nodes": [ { "name": "Retry", "components": [ { "type": "Text" }, { "type": "LocalizedLabel", "wordID": "RETRY" } ] } ] }
            """);
        // One frame lets the label fill in the text beside it. The data names no font, so
        // "Default" below means that the label left the font alone.
        host.Step();
        var label = host.FindNode("Retry")!.GetComponent<Text>()!;
        Assert.Equal(text, label.text);
        Assert.Equal(font, label.font);
    }
}
