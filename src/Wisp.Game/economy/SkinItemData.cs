using Wisp.Engine.Documents;

namespace Wisp.Game.Economy;

/// <summary>One skin of the ghost: its icon, model, identifier, name, weight, owned flag and bone.</summary>
public class SkinItemData
{
    /// <summary>Sprite of the skin's icon in the shop.</summary>
    public string? Icon;

    /// <summary>The model attached to the character; none is the plain ghost.</summary>
    public Template? modelTemplate;

    /// <summary>Unique identifier: the key of the saved flag and of the chosen skin.</summary>
    public string itemID = "";

    /// <summary>Display name.</summary>
    public string name = "";

    /// <summary>A weight from the data template; kept with the record, not used by the random unlock.</summary>
    public int probs;

    /// <summary>The player owns the skin; the only field that changes during play.</summary>
    public bool isUnlocked;

    /// <summary>Where the model is attached.</summary>
    public AttachedBone bone;
}
