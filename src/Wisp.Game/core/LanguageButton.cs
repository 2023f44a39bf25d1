using Wisp.Engine.Core;
using Wisp.Engine.Services;
using Wisp.Engine.UI;

namespace Wisp.Game.Core;

/// <summary>
/// A button that makes its language the game's language. In the menu it builds the menu again in it;
/// in a level the labels change where they stand, so the level, its coins and its pause go on.
/// </summary>
public class LanguageButton : Component
{
    public Language language;

    public override void Start()
    {
        var button = GetComponent<Button>();
        if (button is not null) button.onClick.AddListener(SetAsDefaultLanguage);
        // Every language is named in its own words, whatever language the game is in.
        var label = GetComponentInChildren<Text>();
        if (label is null) return;
        label.text = NativeName(language);
        var script = Localization.ScriptOf(language);
        if (script != FontScript.Latin) label.font = Localization.FontOf(script);
    }

    /// <summary>A language's name in that language.</summary>
    public static string NativeName(Language language) => language switch
    {
        Language.Catalan => "Català",
        Language.Chinese => "中文",
        Language.English => "English",
        Language.Italian => "Italiano",
        Language.Portuguese => "Português",
        Language.Russian => "Русский",
        Language.Spanish => "Español",
        _ => language.ToString(),
    };

    /// <summary>
    /// Makes <see cref="language"/> current (and stored). Outside a level the main menu is loaded again
    /// so that every text is built again; in a level the labels follow the language in place, since
    /// loading the level again would start it over.
    /// </summary>
    public void SetAsDefaultLanguage()
    {
        Localization.Current.SetLanguage(language);
        if (Runtime.Current.Scenes.ActiveScene.Index == GameManager.GameplayScene) return;
        Runtime.Current.Scenes.LoadScene(GameManager.MainMenuScene);
    }
}
