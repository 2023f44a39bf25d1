using Wisp.Engine.Core;
using Wisp.Engine.Documents;

namespace Wisp.Game.Economy;

/// <summary>
/// Puts a skin's model on the character whose node carries it: under the head node for a head
/// skin, under the body node for a body skin. A fresh character wears the chosen skin.
/// </summary>
public class CharacterSkinLoader : Component
{
    public Node? headBone;
    public Node? bodyBone;

    /// <summary>The attached model; none at first.</summary>
    public Node? currentSkinObject;

    public override void Start()
    {
        var chosen = GameDataManager.get.GetCurrentSkinItem();
        if (chosen?.modelTemplate is not null) LoadSkin(null);
    }

    /// <summary>
    /// Attaches a skin's model, removing the model worn so far; with none given, attaches the chosen
    /// skin (used once, on a fresh character). A skin without a model leaves the character plain.
    /// </summary>
    public void LoadSkin(SkinItemData? skin)
    {
        Template? model;
        AttachedBone bone;
        if (skin is not null)
        {
            if (Alive(currentSkinObject))
            {
                // Hidden at once: the destruction itself only takes effect at the end of the frame.
                currentSkinObject.SetActive(false);
                Destroy(currentSkinObject);
            }
            currentSkinObject = null;
            model = skin.modelTemplate;
            bone = skin.bone;
        }
        else
        {
            var chosen = GameDataManager.get.GetCurrentSkinItem();
            if (chosen is null) return;
            model = chosen.modelTemplate;
            bone = chosen.bone;
        }
        if (model is null) return;
        var parent = bone == AttachedBone.Head ? headBone : bodyBone;
        if (!Alive(parent))
        {
            Runtime.Current.Log.Warning($"'{Name}' has no {(bone == AttachedBone.Head ? "head" : "body")} node to wear a skin on; it stays plain.");
            return;
        }
        currentSkinObject = Objects.Instantiate(model, parent);
    }
}
