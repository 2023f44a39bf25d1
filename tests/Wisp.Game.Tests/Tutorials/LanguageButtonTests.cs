/*
 * Checks that a language button changes the language and reloads the menu so its labels are built
 * anew. The menu is a small JSON document registered as the main menu scene, so the button's
 * reload runs the same loader as the first load. The test compares the label's text and the number
 * of loads before and after the click.
 */
using Wisp.Engine.Documents;
using Wisp.Engine.Hosting;
using Wisp.Engine.Services;
using Wisp.Engine.UI;
using Wisp.Game.Core;

namespace Wisp.Game.Tests.Tutorials;

public class LanguageButtonTests
{
    private const string MenuJson = """
        { "nodes": [
          { "name": "Retry", "components": [ { "type": "Text" }, { "type": "LocalizedLabel", "wordID": "RETRY" } ] },
          { "name": "Russian", "components": [ { "type": "RectTransform" }, { "type": "Image" }, { "type": "Button" },
            { "type": "LanguageButton", "language": "Russian" } ] }
        ] }
        """;

    [Fact]
    public void Choosing_a_language_reloads_the_menu_with_its_words_and_font()
    {
        using var host = new HeadlessHost();
        // The language is set before the menu loads, so the first label is known to be English.
        Localization.Current.SetLanguage(Language.English);
        host.Runtime.Scenes.Register(GameManager.MainMenuScene, "MainMenu", scene => Document.LoadJsonInto(scene, MenuJson));
        host.Runtime.Scenes.LoadSceneNow(GameManager.MainMenuScene);
        host.Step();
        Assert.Equal("RETRY", host.FindNode("Retry")!.GetComponent<Text>()!.text);
        int loads = host.Runtime.Scenes.LoadCount;

        // The click event is raised directly, so no layout or touch position is involved.
        host.FindNode("Russian")!.GetComponent<Button>()!.onClick.Invoke();
        // Stepping lets the requested reload happen before the results are read.
        host.Step(2);

        Assert.Equal(Language.Russian, Localization.Current.CurrentLanguage);
        Assert.Equal(loads + 1, host.Runtime.Scenes.LoadCount);
        // The label is looked up again because the reload has replaced the nodes; the earlier one
        // belongs to the old scene.
        var label = host.FindNode("Retry")!.GetComponent<Text>()!;
        Assert.Equal("ЗАНОВО", label.text);
        Assert.Equal("Fonts/Cyrillic.ttf", label.font);
    }
}
