using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.UI;

namespace Wisp.Game.Economy;

/// <summary>One skin in the shop's grid: its icon on a locked or unlocked background; a press previews or chooses it.</summary>
public class ShopSlot : Component
{
    [Data] private string? lockedItemBGSprite;
    [Data] private string? unlockedItemBGSprite;
#pragma warning disable CS0169 // A background for a slot being unlocked; the shop's slots are only ever locked or unlocked.
    [Data] private string? unlockingItemBGSprite;
#pragma warning restore CS0169
    [Data] private Image? itemBackgroundImage;
    [Data] private Image? itemIcon;

    /// <summary>Shown on a locked slot (a padlock), on an owned one (a tick) and on the chosen skin's (a ring).</summary>
    [Data] private Node? lockMark;
    [Data] private Node? ownedMark;
    [Data] private Node? selectedMark;

    /// <summary>Alpha of the icon of a skin not owned yet: dimmed under its lock.</summary>
    public const float LockedIconAlpha = 0.45f;
    public SlotState currentState;
    public SkinItemData? relatedData;
    private ShopManager? parentShop;

    /// <summary>The shop this slot reports its presses to.</summary>
    public ShopManager? ParentShop => parentShop;

    public override void Start()
    {
        var button = GetComponent<Button>();
        if (button is not null) button.onClick.AddListener(OnItemPress);
    }

    /// <summary>Shows a skin in this slot, locked or unlocked as the skin is.</summary>
    public void SetupItem(ShopManager parentShop, SkinItemData data)
    {
        this.parentShop = parentShop;
        relatedData = data;
        currentState = data.isUnlocked ? SlotState.Unlocked : SlotState.Locked;
        if (Alive(itemBackgroundImage)) itemBackgroundImage.sprite = data.isUnlocked ? unlockedItemBGSprite : lockedItemBGSprite;
        if (Alive(itemIcon)) itemIcon.sprite = data.Icon;
        ShowState(false);
    }

    /// <summary>Whether this slot shows the chosen skin.</summary>
    public bool IsSelected { get; private set; }

    /// <summary>Shows the slot locked, owned or chosen: the icon dimmed under a lock, a tick, or the chosen skin's ring.</summary>
    public void ShowState(bool selected)
    {
        bool owned = currentState == SlotState.Unlocked;
        IsSelected = selected && owned;
        if (Alive(itemIcon)) itemIcon.alpha = owned ? 1f : LockedIconAlpha;
        if (Alive(lockMark)) lockMark.SetActive(!owned);
        if (Alive(ownedMark)) ownedMark.SetActive(owned && !IsSelected);
        if (Alive(selectedMark)) selectedMark.SetActive(IsSelected);
    }

    /// <summary>The slot's skin was won: the slot shows it as owned.</summary>
    public void SetAsUnlock()
    {
        currentState = SlotState.Unlocked;
        if (Alive(itemBackgroundImage)) itemBackgroundImage.sprite = unlockedItemBGSprite;
        ShowState(IsSelected);
    }

    /// <summary>The slot's button: tells the shop which skin was pressed.</summary>
    public void OnItemPress()
    {
        if (Alive(parentShop) && relatedData is not null) parentShop.OnItemPress(relatedData);
    }
}
