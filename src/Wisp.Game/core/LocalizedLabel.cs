using Wisp.Engine.Core;
using Wisp.Engine.Services;
using Wisp.Engine.UI;

namespace Wisp.Game.Core;

/// <summary>
/// Sets the text widget on its node to a word in the player's language before the first frame, and
/// again whenever the language changes, so a language chosen in a level's pause panel reaches every
/// label where it stands.
/// </summary>
public class LocalizedLabel : Component
{
    public WordIDs wordID;

    private Text? _widget;
    private string _layoutFont = "";
    private Localization? _words;

    public override void Start()
    {
        _widget = GetComponent<Text>();
        if (_widget is null) return;
        _layoutFont = _widget.font;
        _widget.text = LocalizedText.GetText(wordID, _widget);
        _words = Localization.Current;
        _words.LanguageChanged += OnLanguageChanged;
    }

    private void OnLanguageChanged(Language language)
    {
        if (!Alive(_widget)) return;
        // Chinese and Russian bring their own font; any other language draws in the layout's font again.
        _widget.font = _layoutFont;
        _widget.text = LocalizedText.GetText(wordID, _widget);
    }

    public override void OnDestroy()
    {
        if (_words is not null) _words.LanguageChanged -= OnLanguageChanged;
        _words = null;
    }
}
