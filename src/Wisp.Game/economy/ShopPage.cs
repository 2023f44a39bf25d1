using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.UI;

namespace Wisp.Game.Economy;

/// <summary>One swipeable page of the skin shop: builds a slot for each skin it is given.</summary>
public class ShopPage : Component
{
    /// <summary>Slots a row; with none the slots keep the template's place.</summary>
    [Data] private int columns;

    /// <summary>Distance between the middles of neighbouring slots, in canvas units.</summary>
    [Data] private Vector2 cellSpacing;

    /// <summary>Makes one slot per skin under this page, in order, and returns them.</summary>
    public List<ShopSlot> SetupItems(ShopSlot slotTemplate, ShopManager parentShop, List<SkinItemData> itemsData)
    {
        var slots = new List<ShopSlot>(itemsData.Count);
        foreach (var skin in itemsData)
        {
            if (skin is null) continue;
            var slot = Objects.Instantiate(slotTemplate, Node);
            slot.SetupItem(parentShop, skin);
            PlaceInGrid(slot, slots.Count, itemsData.Count);
            slots.Add(slot);
        }
        return slots;
    }

    // Rows of `columns` slots centred on the page, the first row on top.
    private void PlaceInGrid(ShopSlot slot, int index, int count)
    {
        var rect = slot.GetComponent<RectTransform>();
        if (columns < 1 || rect is null) return;
        int rows = (count + columns - 1) / columns;
        int inRow = Math.Min(columns, count - index / columns * columns);
        float x = (index % columns - (inRow - 1) / 2f) * cellSpacing.X;
        float y = ((rows - 1) / 2f - index / columns) * cellSpacing.Y;
        rect.anchoredPosition = new Vector2(x, y);
    }
}
