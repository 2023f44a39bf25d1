namespace Wisp.Game;

/// <summary>One swipeable page of the skin shop: builds a slot for each skin it is given.</summary>
public class ShopPage : Component
{
    /// <summary>Makes one slot per skin under this page, in order, and returns them.</summary>
    public List<ShopSlot> SetupItems(ShopSlot slotTemplate, ShopManager parentShop, List<SkinItemData> itemsData)
    {
        var slots = new List<ShopSlot>(itemsData.Count);
        foreach (var skin in itemsData)
        {
            if (skin is null) continue;
            var slot = Objects.Instantiate(slotTemplate, Node);
            slot.SetupItem(parentShop, skin);
            slots.Add(slot);
        }
        return slots;
    }
}
