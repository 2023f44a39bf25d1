namespace Wisp.Game;

/// <summary>A button that makes its language the game's language and rebuilds the menu in it.</summary>
public class LanguageButton : Component
{
    public Language language;

    public override void Start()
    {
        var button = GetComponent<Button>();
        if (button is not null) button.onClick.AddListener(SetAsDefaultLanguage);
    }

    /// <summary>Makes <see cref="language"/> current and reloads the main menu so that every text is built again.</summary>
    public void SetAsDefaultLanguage()
    {
        Localization.Current.SetLanguage(language);
        Runtime.Current.Scenes.LoadScene(GameManager.MainMenuScene);
    }
}
