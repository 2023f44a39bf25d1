using Wisp.Engine.Cameras;
using Wisp.Engine.Hosting;
using Wisp.Engine.Rendering;
using Wisp.Engine.Services;
using Wisp.Engine.Storage;
using Wisp.Engine.UI;
using Wisp.Game.Core;
using Wisp.Game.Economy;

namespace Wisp.Game.Tests.Flow;

/// <summary>
/// The shipped shop's pages, slots and preview, played with a finger: pages of six side by side
/// that a swipe turns and snaps, locked, owned and chosen slots that look it, icons drawn from
/// the skins' models, and a skin tried on that comes off when the shop closes.
/// </summary>
public class ShopPagesTests
{
    public const int PerPage = 6;
    private const string Pages = "Canvas/ShopPanel/Pages";

    private static ShopManager OpenShop(FlowRig rig, string region = "FR")
    {
        rig.Host.Runtime.Service<Region>().Override(region);
        // From the start of the game, which makes the skin list.
        rig.Open(0);
        rig.UntilScene(1, 7f);
        rig.Host.StepSeconds(0.2f);
        rig.Tap("Canvas/ShopButton");
        rig.Host.StepSeconds(ShopManager.PanelSlideTime + 0.1f);
        return rig.Get<ShopManager>("Shop");
    }

    private static ShopPageScroller Scroller(FlowRig rig) => rig.Get<ShopPageScroller>(Pages);

    /// <summary>A finger drags across the pages by <paramref name="dx"/> screen points and lifts; the snap is waited out.</summary>
    internal static void Swipe(FlowRig rig, float dx, Vector2? from = null)
    {
        var start = from ?? FlowRig.CenterOf(rig.Get<RectTransform>(Pages));
        var script = rig.Host.Script;
        int f = rig.Host.NextFrame;
        script.Drag(f, start, start + new Vector2(dx, 0), 10);
        rig.Host.Step(12);
        rig.Host.StepSeconds(0.4f);
    }

    internal static void SwipeToPage(FlowRig rig, int page)
    {
        var scroller = Scroller(rig);
        for (int i = 0; i < 4 && scroller.CurrentPage != page; i++) Swipe(rig, scroller.CurrentPage < page ? -600 : 600);
        Assert.Equal(page, scroller.CurrentPage);
    }

    [Theory]
    [InlineData("US", 13, new[] { 6, 6, 1 })]
    [InlineData("FR", 12, new[] { 6, 6 })]
    public void Pages_of_six_hold_every_skin_and_the_patriot_only_in_the_united_states(string region, int skins, int[] perPage)
    {
        using var rig = new FlowRig(storedIndex: 3);
        var shop = OpenShop(rig, region);
        Assert.Equal(skins, shop.AllItems.Count);
        Assert.Equal(region == "US", shop.AllItems.Any(s => s.relatedData!.itemID == GameDataManager.PatriotSkinID));
        var pages = rig.Node(Pages).Children;
        Assert.Equal(perPage, pages.Select(p => p.GetComponentsInChildren<ShopSlot>(includeInactive: true).Length));
        Assert.Contains(shop.AllItems, s => s.relatedData!.bone == AttachedBone.Head && s.relatedData.modelTemplate is not null);
        Assert.Contains(shop.AllItems, s => s.relatedData!.bone == AttachedBone.Body && s.relatedData.modelTemplate is not null);
        // Every icon is a picture the drawing layer makes from the ghost wearing the skin.
        foreach (var slot in shop.AllItems)
            Assert.True(ModelPictures.Current.TryGet(slot.relatedData!.Icon, out var picture) && picture.Parts.Count >= 1, $"no picture for {slot.relatedData.itemID}");
        Assert.Equal(string.Join(" ", perPage.Select((_, i) => i == 0 ? '●' : '○')), rig.Get<Text>("Canvas/ShopPanel/PageDots").text);
    }

    [Fact]
    public void A_swipe_turns_the_page_and_snaps_a_short_one_springs_back_and_neither_presses_a_slot()
    {
        using var rig = new FlowRig(storedIndex: 3);
        var shop = OpenShop(rig);
        var scroller = Scroller(rig);
        string chosen = Prefs.GetString(GameDataManager.CurrentSkinKey, GameDataManager.DefaultSkinID);
        var firstSlot = FlowRig.CenterOf(shop.AllItems[0]);

        // A short drag starting on a slot: back to the first page, nothing pressed.
        Swipe(rig, -120, firstSlot);
        Assert.Equal(0, scroller.CurrentPage);
        Assert.Equal(0f, scroller.Scroll, 2);
        Assert.False(rig.Node("Canvas/PreviewLabel").ActiveSelf);
        Assert.Equal("SKINS", rig.Get<Text>("Canvas/SkinTitle").text);

        // A long one: the second page, snapped exactly, its slots where a finger finds them.
        Swipe(rig, -500, firstSlot);
        Assert.Equal(1, scroller.CurrentPage);
        Assert.Equal(scroller.PageWidth, scroller.Scroll, 2);
        Assert.Equal(chosen, Prefs.GetString(GameDataManager.CurrentSkinKey, GameDataManager.DefaultSkinID));
        Assert.False(shop.AllItems[0].Node.ActiveInHierarchy);
        foreach (var slot in shop.AllItems.Skip(PerPage).Take(PerPage))
            Assert.Same(slot.GetComponent<Button>(), UISystem.Instance.HitSelectable(FlowRig.CenterOf(slot)));
        Assert.Equal("○ ●", rig.Get<Text>("Canvas/ShopPanel/PageDots").text);

        // Past the last page it snaps back to the last; and back again to the first.
        Swipe(rig, -500);
        Assert.Equal(1, scroller.CurrentPage);
        Swipe(rig, 500);
        Assert.Equal(0, scroller.CurrentPage);
        Assert.Equal(0f, scroller.Scroll, 2);
    }

    [Fact]
    public void Locked_owned_and_chosen_slots_look_different_and_a_bought_skin_shows_as_owned()
    {
        using var rig = new FlowRig(storedIndex: 3);
        Prefs.SetInt(CurrenciesManager.CoinsKey, ShopManager.UnlockPrice);
        var shop = OpenShop(rig);
        static (bool Lock, bool Tick, bool Ring) Marks(ShopSlot s) =>
            (s.Node.Find("Lock")!.ActiveSelf, s.Node.Find("Owned")!.ActiveSelf, s.Node.Find("Selected")!.ActiveSelf);
        var classic = shop.AllItems.Single(s => s.relatedData!.itemID == GameDataManager.DefaultSkinID);
        Assert.Equal((false, false, true), Marks(classic));
        var locked = shop.AllItems.Where(s => s != classic).ToList();
        Assert.All(locked, s => Assert.Equal((true, false, false), Marks(s)));
        Assert.All(locked, s => Assert.Equal(ShopSlot.LockedIconAlpha, s.Node.Find("Icon")!.GetComponent<Image>()!.alpha, 3));
        Assert.NotEqual(classic.GetComponent<Image>()!.sprite, locked[0].GetComponent<Image>()!.sprite);

        rig.Tap("Canvas/ShopPanel/UnlockButton");
        var unlock = rig.Get<UnlockPanelController>("Canvas/UnlockPanel");
        var name = rig.Get<Text>("Canvas/UnlockPanel/PrizeName");
        Assert.Equal("", name.text);
        rig.Until(() => !unlock.unlockingSequence, 4f, "the end of the reveal");
        var prize = unlock.LastPrize!;
        // The reveal shows the won skin's icon and name.
        Assert.Equal(prize.Icon, rig.Get<Image>("Canvas/UnlockPanel/Slot/Icon").sprite);
        Assert.Equal(prize.name, name.text);
        var won = shop.AllItems.Single(s => s.relatedData!.itemID == prize.itemID);
        Assert.Equal((false, true, false), Marks(won));
        Assert.Equal(1f, won.Node.Find("Icon")!.GetComponent<Image>()!.alpha, 3);
        Assert.Equal(classic.GetComponent<Image>()!.sprite, won.GetComponent<Image>()!.sprite);
        rig.Tap("Canvas/UnlockPanel/CloseButton");

        // Chosen, the ring moves to it.
        SwipeToPage(rig, shop.AllItems.ToList().IndexOf(won) / PerPage);
        rig.Host.Script.Tap(rig.Host.NextFrame, FlowRig.CenterOf(won));
        rig.Host.Step(2);
        Assert.Equal((false, false, true), Marks(won));
        Assert.Equal((false, true, false), Marks(classic));
    }

    [Fact]
    public void A_skin_tried_on_and_not_owned_comes_off_when_the_shop_closes_and_the_ghost_is_clear_of_the_texts()
    {
        using var rig = new FlowRig(storedIndex: 3);
        var shop = OpenShop(rig);
        var ghost = rig.Get<CharacterSkinLoader>("Ghost");
        var hat = shop.AllItems.First(s => !s.relatedData!.isUnlocked && s.relatedData.bone == AttachedBone.Head);
        rig.Host.Script.Tap(rig.Host.NextFrame, FlowRig.CenterOf(hat));
        rig.Host.Step(2);
        rig.Host.StepSeconds(0.3f);
        Assert.NotNull(ghost.currentSkinObject);
        Assert.True(rig.Node("Canvas/PreviewLabel").ActiveSelf);

        // The ghost in its shop place, hat and all, shows between "PREVIEW" and the panel.
        var camera = Camera.Main!;
        float top = camera.WorldToScreenPoint(ghost.currentSkinObject.Position + new Vector3(0, 0.45f, 0)).Y;
        float bottom = camera.WorldToScreenPoint(ghost.Node.Position - new Vector3(0, 0.5f, 0)).Y;
        var label = rig.Get<RectTransform>("Canvas/PreviewLabel").ScreenRect;
        var panel = rig.Get<RectTransform>("Canvas/ShopPanel").ScreenRect;
        Assert.True(top < label.Y, $"the hat's top at {top} reaches the label at {label.Y}");
        Assert.True(bottom > panel.Y + panel.Height, $"the ghost's bottom at {bottom} is under the panel's top at {panel.Y + panel.Height}");

        rig.Tap("Canvas/ShopPanel/CloseButton");
        rig.Host.Step(2);
        Assert.Null(ghost.currentSkinObject);
        Assert.Equal(GameDataManager.DefaultSkinID, Prefs.GetString(GameDataManager.CurrentSkinKey, GameDataManager.DefaultSkinID));
    }

    [Fact]
    public void The_open_shop_allocates_nothing_while_it_is_looked_at()
    {
        using var rig = new FlowRig(storedIndex: 3);
        OpenShop(rig);
        Swipe(rig, -500);
        rig.Host.StepSeconds(1f);
        Assert.Equal(0, AllocationProbe.Least(() => rig.Host.Step(60)));
    }
}
