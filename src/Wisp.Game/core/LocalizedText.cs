namespace Wisp.Game;

/// <summary>Looks words up in the player's language and gives text widgets the font their script needs.</summary>
public static class LocalizedText
{
    /// <summary>
    /// The word for <paramref name="id"/> in the current language. In Chinese or Russian the
    /// widget's font is switched first; other languages leave it alone. A missing word comes back
    /// as its identifier (logged once).
    /// </summary>
    public static string GetText(WordIDs id, Text? widget)
    {
        var localization = Localization.Current;
        if (widget != null)
        {
            switch (localization.CurrentLanguage)
            {
                case Language.Chinese:
                    widget.font = GameDataManager.get.chinesseFont;
                    break;
                case Language.Russian:
                    widget.font = GameDataManager.get.russianFont;
                    break;
            }
        }
        return localization.Get(KeyOf(id));
    }

    /// <summary>The table key of a word: its identifier's name, or its number when it has none.</summary>
    public static string KeyOf(WordIDs id) => Enum.GetName(id) ?? ((int)id).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
