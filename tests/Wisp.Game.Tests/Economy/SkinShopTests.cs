/*
 * Checks the skin shop: its pages, previews, the random unlock paid in coins, and the coins earned
 * by a video. Each test makes a SkinRig and builds a Menu over it, whose constructor creates the
 * services, currencies, ghost, panels and buttons and wires them into the shop and the unlock
 * panel by field name. The tests then act through the shop, its slots and its buttons, and step
 * the host so that slides, the spin and the video can run. Outcomes are read from the widgets, the
 * skin list and the saved data file.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Services;
using Wisp.Engine.Storage;
using Wisp.Engine.UI;
using Wisp.Game.Core;
using Wisp.Game.Economy;

namespace Wisp.Game.Tests.Economy;

/// <summary>The skin shop in a menu built in code over the small skin list of <see cref="SkinRig"/>.</summary>
public class SkinShopTests
{
    /// <summary>
    /// The references start at the root's own name, so renaming a node here means changing its path
    /// too. The tests also find the two images by the names BG and Icon.
    /// </summary>
    private const string SlotTemplate = """
    { "nodes": [{ "name": "Slot",
        "components": [{ "type": "Button" },
          { "type": "ShopSlot", "lockedItemBGSprite": "locked-bg", "unlockedItemBGSprite": "unlocked-bg",
            "itemBackgroundImage": { "ref": "Slot/BG", "component": "Image" }, "itemIcon": { "ref": "Slot/Icon", "component": "Image" } }],
        "children": [{ "name": "BG", "components": [{ "type": "Image" }] }, { "name": "Icon", "components": [{ "type": "Image" }] }] }] }
    """;

    /// <summary>
    /// Holds the nodes of one menu for the tests to inspect. It does not own the rig, which the
    /// test that made it disposes.
    /// </summary>
    private sealed class Menu
    {
        public Menu(SkinRig rig, bool videoReady = true, int coins = 0, int extraSkins = 0)
        {
            Rig = rig;
            // Extras carry an icon and a name but no model, and start locked because the flag
            // defaults to false. They join the list before the shop exists.
            for (int i = 0; i < extraSkins; i++) rig.Skins.Add(new SkinItemData { itemID = $"extra{i}", name = $"Extra {i}", Icon = $"extra{i}-icon" });
            // The key file and the ad settings must be in place before the services are created,
            // so that their start-up finds them.
            File.WriteAllText(Path.Combine(rig.Host.DataFolder, AdsManager.AppKeyFileName), "00112233445566778899aabbccddeeff0011223344556677");
            rig.Host.Ads.Settings.CacheDelay = 0f;
            rig.Host.Ads.Settings.Availability = videoReady ? AdAvailability.Always : AdAvailability.Never;
            new Node("Services").AddComponent<ServicesManager>();
            // Waits up to 600 steps for a video to load. With none to be had, the second half of
            // the condition is true from the start, so the wait does not run to its limit.
            rig.Host.StepUntil(() => rig.Host.Ads.IsLoaded(AdType.RewardedVideo) || !videoReady, 600);

            Currencies = new Node("Currencies").AddComponent<CurrenciesManager>();
            Currencies.currentCoins = coins;
            Ghost = new Node("Ghost");
            Head = new Node("Head", Ghost);
            Body = new Node("Body", Ghost);
            Loader = Ghost.AddComponent<CharacterSkinLoader>();
            Loader.headBone = Head;
            Loader.bodyBone = Body;
            Ghost.Position = new Vector3(0, 0, 0);
            ShopSpot = new Node("ShopSpot") { Position = new Vector3(2, 0, 1) };
            MenuContent = new Node("MenuContent");
            Panel = new Node("Panel").AddComponent<RectTransform>();
            Panel.Node.SetActive(false);
            Title = new Node("Title").AddComponent<Text>();
            Preview = new Node("Preview").AddComponent<Text>();
            Preview.Node.SetActive(false);
            Container = new Node("Pages");
            BonusButton = new Node("Bonus").AddComponent<Button>();
            UnlockButton = new Node("Unlock").AddComponent<Button>();

            var unlockNode = new Node("UnlockPanel");
            // Switched off before the controller is added, so the panel begins hidden.
            unlockNode.SetActive(false);
            Unlock = unlockNode.AddComponent<UnlockPanelController>();
            Background = new Node("Background", unlockNode).AddComponent<Image>();
            PrizeFrame = new Node("Frame", unlockNode).AddComponent<Image>();
            // This sprite and the burst's scale of 50 are the starting values that the panel must
            // restore when it closes after a prize.
            PrizeFrame.sprite = "frame-locked";
            Spinner = new Node("Spinner", unlockNode).AddComponent<Image>();
            Burst = new Node("Burst", unlockNode) { LocalScale = new Vector3(50f) };

            Shop = new Node("Shop").AddComponent<ShopManager>();
            // Wire finds fields by name, private ones included, and throws ArgumentException when
            // there is none, so renaming a field in the shop or the panel breaks this constructor
            // rather than the compile.
            SkinRig.Wire(Unlock, "shop", Shop);
            SkinRig.Wire(Unlock, "background", Background);
            SkinRig.Wire(Unlock, "unlockSlot", PrizeFrame);
            SkinRig.Wire(Unlock, "unlockingIcon", Spinner);
            SkinRig.Wire(Unlock, "unlockedColorSprite", "frame-won");
            SkinRig.Wire(Unlock, "unlockFX", Burst);
            SkinRig.Wire(Unlock, "possibleIcons", new List<string> { "a", "b", "c" });

            SkinRig.Wire(Shop, "bonusButton", BonusButton);
            SkinRig.Wire(Shop, "unlockButton", UnlockButton);
            SkinRig.Wire(Shop, "currencies", Currencies);
            SkinRig.Wire(Shop, "mainPanel", Panel);
            SkinRig.Wire(Shop, "deactivateObject", MenuContent);
            SkinRig.Wire(Shop, "spooky", Ghost);
            SkinRig.Wire(Shop, "spookyShopPosition", ShopSpot);
            SkinRig.Wire(Shop, "skinTittle", Title);
            SkinRig.Wire(Shop, "previewLabel", Preview);
            SkinRig.Wire(Shop, "magneticContainer", Container);
            SkinRig.Wire(Shop, "unlockController", Unlock);
            SkinRig.Wire(Shop, "pageTemplate", Template.FromJson("""{ "nodes": [{ "name": "Page", "components": [{ "type": "ShopPage" }] }] }""").Root.GetComponent<ShopPage>());
            SkinRig.Wire(Shop, "slotTemplate", Template.FromJson(SlotTemplate).Root.GetComponent<ShopSlot>());
            // Steps only once everything is wired, so components do not get their first update
            // with fields still unset.
            rig.Host.Step();
        }

        public SkinRig Rig { get; }
        public CurrenciesManager Currencies { get; }
        public Node Ghost { get; }
        public Node Head { get; }
        public Node Body { get; }
        public CharacterSkinLoader Loader { get; }
        public Node ShopSpot { get; }
        public Node MenuContent { get; }
        public RectTransform Panel { get; }
        public Text Title { get; }
        public Text Preview { get; }
        public Node Container { get; }
        public Button BonusButton { get; }
        public Button UnlockButton { get; }
        public UnlockPanelController Unlock { get; }
        public Image Background { get; }
        public Image PrizeFrame { get; }
        public Image Spinner { get; }
        public Node Burst { get; }
        public ShopManager Shop { get; }

        /// <summary>
        /// Single throws when the id has no slot or more than one, so each lookup also checks that
        /// the skin is shown exactly once.
        /// </summary>
        public ShopSlot Slot(string id) => Shop.AllItems.Single(s => s.relatedData!.itemID == id);

        public string SlotBackground(string id) => Slot(id).Node.Find("BG")!.GetComponent<Image>()!.sprite!;
    }

    /// <summary>
    /// The row of 12 checks that full pages are not followed by an empty one; 7 and 13 each spill
    /// one skin onto a further page.
    /// </summary>
    public static TheoryData<int, int[]> PageCounts => new()
    {
        // skins in the list (4 in the template plus extras), slots on each page
        { 4, new[] { 4 } },
        { 6, new[] { 6 } },
        { 7, new[] { 6, 1 } },
        { 13, new[] { 6, 6, 1 } },
        { 12, new[] { 6, 6 } },
    };

    [Theory]
    [MemberData(nameof(PageCounts))]
    public void Skins_are_laid_out_on_pages_of_six_in_list_order(int skins, int[] pages)
    {
        using var rig = new SkinRig();
        // The template holds four skins, so 13 skins means nine extras.
        var menu = new Menu(rig, extraSkins: skins - 4);

        menu.Shop.OpenShop();

        Assert.Equal(pages, menu.Container.Children.Select(p => p.ChildCount));
        Assert.Equal(rig.Skins.Select(s => s.itemID), menu.Shop.AllItems.Select(s => s.relatedData!.itemID));
        // This holds the number of slots on the last page, not the limit of six: with 13 skins it
        // is 1.
        Assert.Equal(pages[^1], menu.Shop.ItemsPerPage);
        Assert.Same(rig.Skins[1], menu.Slot("hat").relatedData);
        Assert.Equal((SlotState.Unlocked, "unlocked-bg"), (menu.Slot("classic").currentState, menu.SlotBackground("classic")));
        Assert.Equal((SlotState.Locked, "locked-bg"), (menu.Slot("hat").currentState, menu.SlotBackground("hat")));
        Assert.Equal("hat-icon", menu.Slot("hat").Node.Find("Icon")!.GetComponent<Image>()!.sprite);

        // A second open builds nothing more.
        menu.Shop.CloseShop();
        menu.Shop.OpenShop();
        Assert.Equal(pages.Length, menu.Container.ChildCount);
    }

    [Fact]
    public void Opening_slides_the_panel_up_and_brings_the_ghost_and_closing_takes_both_back_and_saves()
    {
        using var rig = new SkinRig();
        var menu = new Menu(rig);

        menu.Shop.OpenShop();
        Assert.True(menu.Panel.Node.ActiveSelf);
        Assert.False(menu.MenuContent.ActiveSelf);
        // The panel starts as far below its anchor as it ends above it, and 0.3 seconds cover the
        // whole slide.
        Assert.Equal(-412.5f, menu.Panel.anchoredPosition.Y);
        rig.Host.StepSeconds(0.3f);
        Assert.Equal(412.5f, menu.Panel.anchoredPosition.Y, 3);
        Assert.Equal(menu.ShopSpot.Position, menu.Ghost.Position);
        Assert.Equal(Vector3.One, menu.Title.Node.LocalScale);

        // Set directly and not saved, so finding it in the file below proves that closing the shop
        // wrote it.
        rig.Skin("cape").isUnlocked = true;
        menu.Shop.CloseShop();
        // The menu's return, the title's hiding and the save happen at once; only the panel and
        // the ghost take time.
        Assert.True(menu.MenuContent.ActiveSelf);
        Assert.False(menu.Title.Node.ActiveSelf);
        Assert.True(SkinDataFile.Decode(File.ReadAllBytes(rig.DataFile)).Single(s => s.itemID == "cape").isUnlocked);
        // The panel has to stay active while it slides out: it is still on after 0.2 seconds and
        // off after 0.4.
        rig.Host.StepSeconds(0.2f);
        Assert.True(menu.Panel.Node.ActiveSelf);
        rig.Host.StepSeconds(0.2f);
        Assert.False(menu.Panel.Node.ActiveSelf);
        Assert.Equal(Vector3.Zero, menu.Ghost.Position);
    }

    [Fact]
    public void A_locked_skin_is_previewed_without_being_chosen_and_an_unlocked_one_is_chosen_at_once()
    {
        using var rig = new SkinRig();
        // Unlocked before the menu is built, so the cape's slot is there to be chosen and not just
        // previewed.
        rig.Skin("cape").isUnlocked = true;
        var menu = new Menu(rig);
        menu.Shop.OpenShop();

        menu.Slot("hat").OnItemPress();
        rig.Host.StepSeconds(0.3f);
        Assert.Equal("Hat", menu.Title.text);
        Assert.True(menu.Preview.Node.ActiveSelf);
        Assert.Equal("classic", rig.Manager.GetCurrentSkinItem()!.itemID);
        // Kept to follow the old model once the loader has moved on to the next skin.
        var hat = menu.Loader.currentSkinObject!;
        Assert.Same(menu.Head, hat.Parent);

        menu.Slot("cape").OnItemPress();
        Assert.False(menu.Preview.Node.ActiveSelf);
        Assert.Equal("cape", Prefs.GetString(GameDataManager.CurrentSkinKey));
        // The replaced model is hidden at once but destroyed only with the next step; hiding it
        // keeps two skins from showing together in between.
        Assert.True(hat.IsDestroyRequested);
        Assert.False(hat.ActiveSelf);
        Assert.Same(menu.Body, menu.Loader.currentSkinObject!.Parent);
        rig.Host.Step();
        Assert.True(hat.IsDestroyed);

        // Classic has no model, so wearing it only removes the cape. The step completes that
        // removal before the bones are checked.
        menu.Slot("classic").OnItemPress();
        Assert.Null(menu.Loader.currentSkinObject);
        rig.Host.Step();
        Assert.Empty(menu.Head.Children.Concat(menu.Body.Children));
    }

    [Fact]
    public void Fifty_coins_buy_one_random_locked_skin_revealed_after_the_spin_and_saved_but_not_chosen()
    {
        using var rig = new SkinRig();
        // Exactly the price of one unlock, so the balance ends at 0.
        var menu = new Menu(rig, coins: 50);
        menu.Shop.OpenShop();
        Assert.True(menu.UnlockButton.interactable);

        menu.Shop.UnlockRandomItem();
        // The coins are taken when the spin starts, before a prize is known.
        Assert.Equal(0, menu.Currencies.currentCoins);
        Assert.True(menu.Unlock.Node.ActiveSelf);
        Assert.True(menu.Unlock.unlockingSequence);

        // Still spinning after 1.75 seconds: the icon shows one of the possible icons, and closing
        // the panel has no effect.
        rig.Host.StepSeconds(1.75f);
        Assert.Null(menu.Unlock.LastPrize);
        Assert.Contains(menu.Spinner.sprite, new[] { "a", "b", "c" });
        menu.Unlock.ClosePanel();
        Assert.True(menu.Unlock.Node.ActiveSelf);

        // At 1.85 seconds the prize is out, and by then it is unlocked, shown in its slot and
        // already saved.
        rig.Host.StepSeconds(0.1f);
        var prize = menu.Unlock.LastPrize!;
        Assert.NotNull(prize);
        Assert.NotEqual("classic", prize.itemID);
        Assert.True(prize.isUnlocked);
        Assert.Equal(prize.Icon, menu.Spinner.sprite);
        Assert.Equal("frame-won", menu.PrizeFrame.sprite);
        Assert.Equal((SlotState.Unlocked, "unlocked-bg"), (menu.Slot(prize.itemID).currentState, menu.SlotBackground(prize.itemID)));
        Assert.True(SkinDataFile.Decode(File.ReadAllBytes(rig.DataFile)).Single(s => s.itemID == prize.itemID).isUnlocked);
        Assert.Equal("classic", rig.Manager.GetCurrentSkinItem()!.itemID);

        // The close button waits for the burst to end.
        menu.Unlock.ClosePanel();
        Assert.True(menu.Unlock.Node.ActiveSelf);
        // After 2.1 seconds in all the sequence is over, and the same close call now works.
        rig.Host.StepSeconds(0.25f);
        Assert.False(menu.Unlock.unlockingSequence);
        menu.Unlock.ClosePanel();
        Assert.False(menu.Unlock.Node.ActiveSelf);
        // Closing puts back the burst's scale and the locked frame, so the next unlock starts from
        // the same look.
        Assert.Equal(new Vector3(50f), menu.Burst.LocalScale);
        Assert.Equal("frame-locked", menu.PrizeFrame.sprite);
    }

    [Fact]
    public void The_prize_is_drawn_among_locked_skins_only_until_none_is_left_and_then_the_press_costs_nothing()
    {
        using var rig = new SkinRig();
        // Four times the price for three locked skins, so the last press could be paid for.
        var menu = new Menu(rig, coins: 200);
        menu.Shop.OpenShop();
        var won = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            menu.Shop.UnlockRandomItem();
            // Long enough for the whole sequence; a shorter wait would leave the panel open, since
            // closing is ignored until the end.
            rig.Host.StepSeconds(2.1f);
            won.Add(menu.Unlock.LastPrize!.itemID);
            menu.Unlock.ClosePanel();
        }
        // Sorted because the order of the draws is random. Each locked skin appearing once also
        // shows that none was drawn twice.
        Assert.Equal(new[] { "cape", "hat", "patriot" }, won.Order());
        Assert.Equal(50, menu.Currencies.currentCoins);

        // The 50 coins left would pay for another unlock, so it is the lack of locked skins that
        // stops this press.
        menu.Shop.UnlockRandomItem();
        Assert.Equal(50, menu.Currencies.currentCoins);
        Assert.False(menu.Unlock.Node.ActiveSelf);
    }

    [Fact]
    public void With_too_few_coins_the_unlock_button_starts_off_and_a_press_does_nothing()
    {
        using var rig = new SkinRig();
        // One coin short of the price.
        var menu = new Menu(rig, coins: 49);
        menu.Shop.OpenShop();
        Assert.False(menu.UnlockButton.interactable);

        // Called directly, past the disabled button, so the shop itself has to check the balance.
        menu.Shop.UnlockRandomItem();
        rig.Host.StepSeconds(2.5f);

        Assert.Equal(49, menu.Currencies.currentCoins);
        Assert.False(menu.Unlock.Node.ActiveSelf);
        // Skips classic, which the template already unlocks.
        Assert.All(rig.Skins.Skip(1), s => Assert.False(s.isUnlocked));
    }

    /// <summary>
    /// The unlock costs 50: 30 + 25 = 55 can pay for it, 10 + 25 = 35 cannot.
    /// </summary>
    [Theory]
    [InlineData(30, 55, true)]
    [InlineData(10, 35, false)]
    public void A_watched_video_gives_25_coins_and_enables_the_unlock_button_once_it_can_pay(int before, int after, bool enabled)
    {
        using var rig = new SkinRig();
        var menu = new Menu(rig, coins: before);
        menu.Shop.OpenShop();
        Assert.True(menu.BonusButton.interactable);

        menu.BonusButton.onClick.Invoke();
        Assert.Equal(AdsManager.SkinsPanelBonusPlacement, rig.Host.Ads.Overlay!.Placement);
        // Lets the video play to its end, for at most 1800 steps; a false result means that the
        // overlay never closed.
        Assert.True(rig.Host.StepUntil(() => rig.Host.Ads.Overlay is null, 60 * 30));
        // One more step after the overlay has gone, before the reward is checked.
        rig.Host.Step();

        Assert.Equal(after, menu.Currencies.currentCoins);
        Assert.Equal(enabled, menu.UnlockButton.interactable);
        if (enabled)
        {
            // The button swells when it becomes usable: it is over 1.1 times its size after about
            // 0.1 seconds and back to 1 after about 0.25.
            rig.Host.StepSeconds(0.1f);
            Assert.True(menu.UnlockButton.Node.LocalScale.X > 1.1f);
            rig.Host.StepSeconds(0.15f);
            Assert.Equal(1f, menu.UnlockButton.Node.LocalScale.X, 3);
        }
    }

    [Fact]
    public void A_video_closed_early_gives_nothing()
    {
        using var rig = new SkinRig();
        var menu = new Menu(rig, coins: 30);
        menu.Shop.OpenShop();

        menu.BonusButton.onClick.Invoke();
        rig.Host.StepSeconds(3.5f);
        // Close must return true, which shows that the video was still open and was ended by this
        // call.
        Assert.True(rig.Host.Ads.Close());
        rig.Host.Step(3);

        Assert.Equal(30, menu.Currencies.currentCoins);
        // The balance stays at 30, below the price, so the button has no reason to come on.
        Assert.False(menu.UnlockButton.interactable);
    }

    [Fact]
    public void Without_a_video_when_the_shop_is_built_the_bonus_button_stays_off()
    {
        using var rig = new SkinRig();
        var menu = new Menu(rig, videoReady: false);
        menu.Shop.OpenShop();

        Assert.False(menu.BonusButton.interactable);
        // No listener is attached either, so even a press that got past the disabled button would
        // do nothing.
        Assert.Equal(0, menu.BonusButton.onClick.ListenerCount);
    }

    [Fact]
    public void A_fresh_character_wears_the_chosen_skin_on_its_bone_and_a_plain_skin_attaches_nothing()
    {
        using var rig = new SkinRig();
        // Chosen before the loader exists, so the loader has to pick it up by itself when it
        // starts.
        rig.Manager.SetCurrentSkinItem(rig.Skin("hat"));
        var ghost = new Node("Ghost");
        var head = new Node("Head", ghost);
        var body = new Node("Body", ghost);
        var loader = ghost.AddComponent<CharacterSkinLoader>();
        loader.headBone = head;
        loader.bodyBone = body;
        rig.Host.Step();
        Assert.Equal("HatModel", Assert.Single(head.Children).Name);
        Assert.Empty(body.Children);

        rig.Manager.SetCurrentSkinItem(rig.Skin("classic"));
        // The template puts classic on the body bone, and this loader is given only a head bone.
        // That is enough, because a skin without a model has nothing to attach.
        var plain = new Node("Plain").AddComponent<CharacterSkinLoader>();
        plain.headBone = new Node("H", plain.Node);
        rig.Host.Step();
        Assert.Null(plain.currentSkinObject);
    }
}
