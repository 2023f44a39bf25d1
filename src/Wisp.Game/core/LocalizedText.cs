using Wisp.Engine.Services;
using Wisp.Engine.UI;
using Wisp.Game.Economy;

namespace Wisp.Game.Core;

/// <summary>Looks words up in the player's language and gives text widgets the font their script needs.</summary>
public static class LocalizedText
{
    /// <summary>
    /// The word for <paramref name="id"/> in the current language. In Chinese or Russian the
    /// widget's font is switched first; other languages leave it alone. A missing word comes back
    /// as its identifier (logged once).
    /// </summary>
    public static string GetText(WordIDs id, Text? widget) => GetText(KeyOf(id), widget);

    /// <summary>The word of a table key in the current language, switching the widget's font as <see cref="GetText(WordIDs, Text?)"/> does.</summary>
    public static string GetText(string key, Text? widget)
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
        return localization.Get(key);
    }

    /// <summary>The table key of a skin's name: "Skin_" and its identifier.</summary>
    public static string SkinNameKey(SkinItemData skin) => "Skin_" + skin.itemID;

    /// <summary>A skin's name in the player's language; its stored name when the tables have no word for it.</summary>
    public static string SkinName(SkinItemData skin, Text? widget)
    {
        var key = SkinNameKey(skin);
        return Localization.Current.Has(key) ? GetText(key, widget) : skin.name ?? "";
    }

    /// <summary>The table key of a word: its identifier's name, or its number when it has none.</summary>
    public static string KeyOf(WordIDs id) => Enum.GetName(id) ?? ((int)id).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
