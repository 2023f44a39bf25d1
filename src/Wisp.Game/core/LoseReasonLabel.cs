using Wisp.Engine.Core;
using Wisp.Engine.UI;

namespace Wisp.Game.Core;

/// <summary>The lose panel's word for why the level was lost ("CAUGHT!", "ZAPPED!"), in the player's language, set as the panel shows.</summary>
public class LoseReasonLabel : Component
{
    /// <summary>The word that says a reason.</summary>
    public static WordIDs WordOf(LoseReason reason) => reason switch
    {
        LoseReason.Zapped => WordIDs.LoseZapped,
        LoseReason.Popped => WordIDs.LosePopped,
        _ => WordIDs.LoseCaught,
    };

    public override void OnEnable()
    {
        var widget = GetComponent<Text>();
        if (!Alive(widget)) return;
        widget.text = LocalizedText.GetText(WordOf(GameManager.get.loseReason), widget);
    }
}
