using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Storage;
using Wisp.Engine.Tweens;
using Wisp.Engine.UI;
using Wisp.Game.Core;

namespace Wisp.Game.Economy;

/// <summary>
/// The skin shop panel of the main menu: pages of skin slots, a preview on the menu's ghost, the
/// random unlock for coins and the bonus coins for a rewarded video. Built on the first open and
/// kept for the life of the menu; closing only hides it.
/// </summary>
public class ShopManager : Component
{
    /// <summary>Coins a random unlock costs.</summary>
    public const int UnlockPrice = 50;

    /// <summary>Coins a watched video gives.</summary>
    public const int BonusCoins = 25;

    /// <summary>Anchored height of the panel when open; closed it sits at the negative.</summary>
    public const float PanelOpenY = 412.5f;

    public const float PanelSlideTime = 0.25f;
    public const float GhostMoveInTime = 0.25f;
    public const float GhostMoveBackTime = 0.35f;
    public const float TitleTime = 0.25f;

    [Data] private Button? bonusButton;
    [Data] private Button? unlockButton;
    [Data] private CurrenciesManager? currencies;
    [Data] private RectTransform? mainPanel;
    [Data] private Node? deactivateObject;
    [Data] private Node? spooky;
    [Data] private Node? spookyShopPosition;
    private Vector3 spookyInitialPos;
    [Data] private Text? skinTittle;
    [Data] private Text? previewLabel;
    [Data] private Node? magneticContainer;
    [Data] private UnlockPanelController? unlockController;
    private bool isInitialized;
    private List<SkinItemData> skinsDataList = new();
    [Data] private int itemsPerPage = 6;
    [Data] private ShopPage? pageTemplate;
    [Data] private ShopSlot? slotTemplate;
    private List<ShopSlot> allitems = new();

    // A skin not owned is on the menu's ghost only to be looked at; closing the shop takes it off.
    private SkinItemData? previewedLocked;

    private bool isOpen;

    /// <summary>The shop is open (from the press that opens it to the press that shuts it).</summary>
    public bool IsOpen => isOpen;

    /// <summary>Whether the pages have been built.</summary>
    public bool IsInitialized => isInitialized;

    /// <summary>Every slot built, in skin order.</summary>
    public IReadOnlyList<ShopSlot> AllItems => allitems;

    /// <summary>Slots per page (lowered to the last page's count once the pages are built).</summary>
    public int ItemsPerPage => itemsPerPage;

    /// <summary>Builds the pages of slots and sets up the unlock and bonus buttons; run by the first open.</summary>
    public void Initialize()
    {
        isInitialized = true;
        allitems = new List<ShopSlot>();
        skinsDataList = GameDataManager.get.skinsList;

        if (CurrentCoins < UnlockPrice && Alive(unlockButton)) unlockButton.interactable = false;

        if (Alive(bonusButton))
        {
            var ads = ServicesManager.get.adsManager;
            // Asked once: without a video now, the bonus stays off for this visit of the menu.
            if (Alive(ads) && ads.IsRewardedVideoReady) bonusButton.onClick.AddListener(OnBonusButtonPress);
            else bonusButton.interactable = false;
        }

        if (pageTemplate is null || slotTemplate is null)
        {
            Runtime.Current.Log.Warning("The skin shop has no page or slot template; it shows no skins.");
            return;
        }
        if (itemsPerPage < 1)
        {
            Runtime.Current.Log.Warning($"The skin shop's {itemsPerPage} slots per page are too few; it uses 1.");
            itemsPerPage = 1;
        }
        int count = skinsDataList.Count;
        int pages = (count + itemsPerPage - 1) / itemsPerPage;
        int perPage = itemsPerPage;
        for (int i = 0; i < pages; i++)
        {
            int first = i * perPage;
            int take = Math.Min(perPage, count - first);
            if (take < itemsPerPage) itemsPerPage = take;
            var page = magneticContainer is not null ? Objects.Instantiate(pageTemplate, magneticContainer) : Objects.Instantiate(pageTemplate);
            allitems.AddRange(page.SetupItems(slotTemplate, this, skinsDataList.GetRange(first, take)));
        }
        ShowChosenSlot();
    }

    // The chosen skin's slot wears the ring; the other owned ones their tick.
    private void ShowChosenSlot()
    {
        string chosen = Prefs.GetString(GameDataManager.CurrentSkinKey, GameDataManager.DefaultSkinID);
        foreach (var slot in allitems)
            if (Alive(slot) && slot.relatedData is not null) slot.ShowState(slot.relatedData.itemID == chosen);
    }

    /// <summary>Slides the shop up, hides the menu's content and brings the ghost to its shop place.</summary>
    public void OpenShop()
    {
        if (!isInitialized) Initialize();
        isOpen = true;

        if (Alive(skinTittle))
        {
            var title = skinTittle.Node;
            title.SetActive(true);
            title.KillTweens(complete: true);
            var full = title.LocalScale;
            if (full == Vector3.Zero) full = Vector3.One;
            title.LocalScale = Vector3.Zero;
            title.TweenScale(full, TitleTime);
        }

        if (Alive(spooky)) spookyInitialPos = spooky.Position;

        if (Alive(mainPanel)) mainPanel.Node.SetActive(true);
        if (Alive(deactivateObject)) deactivateObject.SetActive(false);

        if (Alive(mainPanel))
        {
            var panel = mainPanel;
            Tweens.Kill(panel);
            panel.anchoredPosition = new Vector2(panel.anchoredPosition.X, -PanelOpenY);
            SlidePanel(panel, PanelOpenY).SetEase(Ease.OutBack);
        }

        if (Alive(spooky) && Alive(spookyShopPosition))
        {
            spooky.KillTweens();
            spooky.TweenMove(spookyShopPosition.Position, GhostMoveInTime);
        }
    }

    /// <summary>Slides the shop away, brings the menu and the ghost back and saves the unlocked skins.</summary>
    public void CloseShop()
    {
        isOpen = false;
        if (Alive(skinTittle)) skinTittle.Node.SetActive(false);
        if (Alive(spooky))
        {
            spooky.KillTweens();
            spooky.TweenMove(spookyInitialPos, GhostMoveBackTime);
        }
        if (Alive(deactivateObject)) deactivateObject.SetActive(true);
        if (Alive(mainPanel))
        {
            var panel = mainPanel;
            Tweens.Kill(panel);
            SlidePanel(panel, -PanelOpenY).SetEase(Ease.InBack).OnComplete(() =>
            {
                if (Alive(panel)) panel.Node.SetActive(false);
            });
        }
        if (Alive(previewLabel)) previewLabel.Node.SetActive(false);
        if (previewedLocked is not null) PutChosenSkinBack();
        GameDataManager.get.SaveItems();
    }

    // The back key shuts the reveal of an unlocked skin first (once it has run), then the shop.
    public override void Update()
    {
        if (!isOpen || !BackKey.Pressed) return;
        if (Alive(unlockController) && unlockController.Node.ActiveSelf) unlockController.ClosePanel();
        else CloseShop();
    }

    private void PutChosenSkinBack()
    {
        previewedLocked = null;
        var loader = Alive(spooky) ? spooky.GetComponent<CharacterSkinLoader>() : null;
        if (loader is null) return;
        var data = GameDataManager.get;
        // With no skin of the stored name, the plain ghost; an empty record just takes the preview off.
        loader.LoadSkin(data.GetCurrentSkinItem() ?? data.Find(GameDataManager.DefaultSkinID) ?? new SkinItemData());
    }

    private static Tween SlidePanel(RectTransform panel, float y) =>
        Tweens.To(() => panel.anchoredPosition.Y, v => panel.anchoredPosition = new Vector2(panel.anchoredPosition.X, v), y, PanelSlideTime, panel);

    /// <summary>A slot was pressed: show its name, choose it when owned, and put it on the ghost either way.</summary>
    public void OnItemPress(SkinItemData data)
    {
        if (data is null) return;
        if (Alive(skinTittle))
        {
            var title = skinTittle;
            Tweens.Kill(title);
            Tweens.Text(s => title.text = s, LocalizedText.SkinName(data, title), TitleTime, richText: true, target: title);
        }
        if (data.isUnlocked)
        {
            GameDataManager.get.SetCurrentSkinItem(data);
            ShowChosenSlot();
        }
        previewedLocked = data.isUnlocked ? null : data;
        if (Alive(previewLabel)) previewLabel.Node.SetActive(!data.isUnlocked);
        var loader = Alive(spooky) ? spooky.GetComponent<CharacterSkinLoader>() : null;
        if (loader is not null) loader.LoadSkin(data);
    }

    /// <summary>The unlock button: with enough coins, plays the random unlock and takes its price.</summary>
    public void UnlockRandomItem()
    {
        if (!Alive(currencies) || !Alive(unlockController)) return;
        if (currencies.currentCoins < UnlockPrice) return;
        // One reveal at a time, and no price for a prize that cannot be drawn.
        if (unlockController.unlockingSequence) return;
        if (!HasLockedSkin()) return;
        unlockController.UnlockRandomItem();
        currencies.RemoveCurrency(UnlockPrice);
    }

    private bool HasLockedSkin()
    {
        var list = isInitialized ? skinsDataList : GameDataManager.get.skinsList;
        foreach (var skin in list)
            if (skin is not null && !skin.isUnlocked) return true;
        return false;
    }

    /// <summary>The slots showing a skin (by its identifier) turn to owned.</summary>
    public void SetSlotStateToUnlocked(SkinItemData item)
    {
        if (item is null) return;
        foreach (var slot in allitems)
            if (Alive(slot) && slot.relatedData is not null && slot.relatedData.itemID == item.itemID) slot.SetAsUnlock();
        // The skin being tried on was just won: it is the player's now and stays on.
        if (item.isUnlocked && previewedLocked?.itemID == item.itemID) previewedLocked = null;
    }

    private void OnBonusButtonPress()
    {
        var ads = ServicesManager.get.adsManager;
        if (Alive(ads)) ads.ShowRewardedVideo(OnVideoSeen, AdsManager.SkinsPanelBonusPlacement);
    }

    private void OnVideoSeen(bool success)
    {
        if (!success || !Alive(currencies)) return;
        currencies.AddCurrency(BonusCoins);
        if (currencies.currentCoins < UnlockPrice || !Alive(unlockButton)) return;
        unlockButton.interactable = true;
        unlockButton.Node.KillTweens(complete: true);
        ResultsController.Pulse(unlockButton, 0.1f);
    }

    private int CurrentCoins => Alive(currencies) ? currencies.currentCoins : 0;
}
