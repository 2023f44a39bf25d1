using Wisp.Engine.Core;
using Wisp.Engine.UI;

namespace Wisp.Game.Core;

/// <summary>Sets the text widget on its node to a word in the player's language before the first frame.</summary>
public class LocalizedLabel : Component
{
    public WordIDs wordID;

    public override void Start()
    {
        var widget = GetComponent<Text>();
        if (widget is null) return;
        widget.text = LocalizedText.GetText(wordID, widget);
    }
}
