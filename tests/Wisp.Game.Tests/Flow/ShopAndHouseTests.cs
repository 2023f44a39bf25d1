/*
 * Plays the shipped menu, shop and spooky house through a FlowRig, which taps nodes by path and
 * steps the game until a scene or condition arrives. The first test follows one bought skin from
 * the purse to the skin file, the menu's ghost and the level's ghost; the second buys a furniture
 * upgrade, leaves the house and enters again. The third opens the house directly and upgrades its
 * sets by call. Taps go to where a thing is drawn at that moment, so the waits for slides and
 * scene changes must come before them.
 */
using Wisp.Engine.Particles;
using Wisp.Engine.Storage;
using Wisp.Engine.UI;
using Wisp.Game.Core;
using Wisp.Game.Economy;

namespace Wisp.Game.Tests.Flow;

/// <summary>
/// The shipped skin shop and spooky house played from the menu: a random skin bought with coins is
/// kept in the skin file, chosen and worn by the ghost in a level; a furniture upgrade bought in
/// the house is still there on the next visit.
/// </summary>
public class ShopAndHouseTests
{
    /// <summary>
    /// Looks the manager up afresh on each call, so a reference from before a scene change is not
    /// kept; when the scene has none, the test fails with that reason instead of a null reference
    /// later.
    /// </summary>
    private static GameManager Game(FlowRig rig) => rig.Host.Find<GameManager>() ?? throw new Xunit.Sdk.XunitException("no GameManager");

    [Fact]
    public void A_skin_unlocked_for_coins_is_stored_chosen_and_worn_by_the_ghost_in_a_level()
    {
        using var rig = new FlowRig(storedIndex: 3);
        rig.Open(0);
        rig.UntilScene(1, 7f);
        // Seven coins more than the price, so the purchase must leave exactly 7: an emptied purse
        // or a wrong charge would both show.
        Prefs.SetInt(CurrenciesManager.CoinsKey, ShopManager.UnlockPrice + 7);
        rig.Host.StepSeconds(0.2f);

        rig.Tap("Canvas/ShopButton");
        rig.Host.StepSeconds(ShopManager.PanelSlideTime + 0.1f);
        var shop = rig.Get<ShopManager>("Shop");
        Assert.Equal(GameDataManager.get.skinsList.Select(s => s.itemID), shop.AllItems.Select(s => s.relatedData!.itemID));
        // Every slot of the first page can be pressed where it is drawn: none hides another.
        foreach (var slot in shop.AllItems.Take(shop.ItemsPerPage))
            Assert.Same(slot.GetComponent<Button>(), UISystem.Instance.HitSelectable(FlowRig.CenterOf(slot)));
        Assert.Equal((ShopManager.UnlockPrice + 7).ToString(), rig.Get<Text>("Canvas/ShopPanel/Coins/Count").text);

        rig.Tap("Canvas/ShopPanel/UnlockButton");
        var unlock = rig.Get<UnlockPanelController>("Canvas/UnlockPanel");
        Assert.True(unlock.Node.ActiveSelf);
        Assert.Equal(7, Prefs.GetInt(CurrenciesManager.CoinsKey, 0));
        Assert.Equal("7", rig.Get<Text>("Canvas/ShopPanel/Coins/Count").text);
        // The prize is random, so the rest of the test reads it from LastPrize once the reveal is
        // over and derives its expectations from it.
        rig.Until(() => !unlock.unlockingSequence, 4f, "the end of the reveal");
        var prize = unlock.LastPrize!;
        Assert.NotEqual(GameDataManager.DefaultSkinID, prize.itemID);
        // Decodes the file on disk, not the list in memory, so an unlock that was never written
        // fails here.
        var saved = SkinDataFile.Decode(File.ReadAllBytes(GameDataManager.get.ItemsDataPath));
        Assert.True(saved.Single(s => s.itemID == prize.itemID).isUnlocked);
        Assert.Equal(SlotState.Unlocked, shop.AllItems.Single(s => s.relatedData!.itemID == prize.itemID).currentState);

        rig.Tap("Canvas/UnlockPanel/CloseButton");
        Assert.False(unlock.Node.ActiveSelf);

        // The prize's slot, on whichever page it is, chooses it and puts it on the menu's ghost.
        var slotNode = shop.AllItems.Single(s => s.relatedData!.itemID == prize.itemID);
        // Integer division turns a slot's index into its page: with six to a page, index 5 is on
        // page 0 and index 6 on page 1.
        ShopPagesTests.SwipeToPage(rig, shop.AllItems.ToList().IndexOf(slotNode) / ShopPagesTests.PerPage);
        Assert.Same(slotNode.GetComponent<Button>(), UISystem.Instance.HitSelectable(FlowRig.CenterOf(slotNode)));
        rig.Host.Script.Tap(rig.Host.NextFrame, FlowRig.CenterOf(slotNode));
        rig.Host.Step(2);
        Assert.Equal(prize.itemID, GameDataManager.get.GetCurrentSkinItem()!.itemID);
        var menuGhost = rig.Get<CharacterSkinLoader>("Ghost");
        Assert.NotNull(menuGhost.currentSkinObject);
        Assert.Same(prize.bone == AttachedBone.Head ? menuGhost.headBone : menuGhost.bodyBone, menuGhost.currentSkinObject.Parent);

        rig.Tap("Canvas/ShopPanel/CloseButton");
        rig.Host.StepSeconds(ShopManager.PanelSlideTime + 0.1f);
        Assert.False(rig.Node("Canvas/ShopPanel").ActiveSelf);
        rig.Tap("Canvas/PlayButton");
        rig.UntilScene(2, 1f);
        // Level 1's ghost comes out of its urn a moment after the start.
        rig.Until(() => Game(rig).currentMainCharacter is { Node.ActiveSelf: true }, 2f, "the ghost out of its urn");
        rig.Host.Step(2);

        // The level has its own ghost, which must put on the choice made in the shop; the worn
        // object's name is compared with the prize's template because this is a different instance
        // from the menu's.
        var ghost = Game(rig).currentMainCharacter!;
        var loader = ghost.GetComponent<CharacterSkinLoader>()!;
        Assert.NotNull(loader.currentSkinObject);
        Assert.True(loader.currentSkinObject.ActiveInHierarchy);
        Assert.Same(prize.bone == AttachedBone.Head ? loader.headBone : loader.bodyBone, loader.currentSkinObject.Parent);
        Assert.Equal(prize.modelTemplate!.Root.Name, loader.currentSkinObject.Name);
    }

    [Fact]
    public void An_upgrade_bought_in_the_spooky_house_is_still_there_on_the_next_visit()
    {
        using var rig = new FlowRig(storedIndex: 3);
        Prefs.SetInt(CurrenciesManager.CoinsKey, 100);
        rig.Open(1);
        rig.Host.StepSeconds(0.2f);
        rig.Tap("Canvas/HouseButton");
        rig.UntilScene(2, 1f);
        rig.Host.StepSeconds(0.6f);
        Assert.True(rig.Node("Canvas/FunHouse/Panel").ActiveInHierarchy);

        var sets = rig.Host.Find<HouseManager>()!.GetComponentsInChildren<UpgradeableSet>();
        Assert.True(sets.Length >= 3, $"the house has {sets.Length} sets");
        Assert.All(sets, s => Assert.InRange(s.upgradeLevels.Count, 2, 3));
        var set = sets.First(s => s.setID == "Seating");
        Assert.Equal(0, set.currentLevel);
        Assert.Equal(new[] { true, false, false }, set.upgradeLevels.Select(m => m.ActiveSelf));

        // Near the set its price tag grows over it, showing the price.
        var ghost = Game(rig).currentMainCharacter!;
        // Puts the ghost one unit short of the set along z, at the set's x and its own height:
        // with the set at (3, 0, 5) and the ghost at height 0.3 that is (3, 0.3, 4).
        ghost.Node.Position = set.Node.Position with { Y = ghost.Node.Position.Y, Z = set.Node.Position.Z - 1f };
        rig.Host.StepSeconds(0.5f);
        var button = set.SelfUIPanel!.UpgradeButton!;
        Assert.Equal(Vector3.One, button.Node.LocalScale);
        Assert.Equal(set.Price.ToString(), button.GetComponentInChildren<Text>()!.text);
        var at = FlowRig.CenterOf(button);
        var screen = rig.Host.Runtime.Input.ScreenSize;
        Assert.True(at.X > 0 && at.X < screen.X && at.Y > 0 && at.Y < screen.Y, $"the price tag is off screen at {at}");
        Assert.Same(button, UISystem.Instance.HitSelectable(at));
        rig.Host.Script.Tap(rig.Host.NextFrame, at);
        rig.Host.Step(2);
        // Price is read after the upgrade, so the sum works only while the next level costs the
        // same as the one just bought.
        Assert.Equal(100 - set.Price, Prefs.GetInt(CurrenciesManager.CoinsKey, 0));
        Assert.Equal(1, set.currentLevel);
        Assert.Equal(new[] { false, true, false }, set.upgradeLevels.Select(m => m.ActiveSelf));

        // Home, and back in: the set shows its bought look and offers the next one.
        rig.Tap("Canvas/FunHouse/Panel/HomeButton");
        rig.UntilScene(1, 1f);
        rig.Host.StepSeconds(0.2f);
        rig.Tap("Canvas/HouseButton");
        rig.UntilScene(2, 1f);
        rig.Host.Step(2);
        var again = rig.Host.Find<HouseManager>()!.GetComponentsInChildren<UpgradeableSet>().First(s => s.setID == "Seating");
        // A different object proves the scene was built again, so the look below comes from saved
        // progress and not from the old set.
        Assert.NotSame(set, again);
        Assert.Equal(new[] { false, true, false }, again.upgradeLevels.Select(m => m.ActiveSelf));
        Assert.True(again.SelfUIPanel!.Node.ActiveSelf && again.SelfUIPanel.shouldShow);
    }

    [Fact]
    public void Every_set_of_the_shipped_house_pops_its_upgrade_with_its_own_particles_and_the_houses_effect()
    {
        using var rig = new FlowRig();
        Prefs.SetInt(CurrenciesManager.CoinsKey, 1000);
        // The flag has to be set before the gameplay scene opens, since it makes that scene load
        // the house instead of a level.
        GameManager.isSpookyHouseMode = true;
        rig.Open(GameManager.GameplayScene);
        var house = rig.Host.Find<HouseManager>()!;
        var effect = house.specificUpgradeEffect;
        Assert.NotNull(effect);

        foreach (var set in house.GetComponentsInChildren<UpgradeableSet>())
        {
            var own = set.GetComponentInChildren<ParticleSystem>();
            Assert.True(own is not null, $"the set '{set.setID}' has no particles of its own");
            set.UpgradeCurrentSet();
            rig.Host.Step();
            Assert.True(own.IsPlaying, $"the set '{set.setID}' upgraded without its particles");
            Assert.True(effect.IsPlaying, $"the house's effect did not play for '{set.setID}'");
            // currentLevel is read after the upgrade, so this is the look just bought, and the
            // shared effect must have moved to it.
            var shown = set.upgradeLevels[set.currentLevel];
            Assert.True(Vector3.Distance(shown.Position, effect.Node.Position) < 1e-3f, $"the effect played away from '{set.setID}'");
            // One effect serves all the sets; stopped here, it can only be playing in the next
            // round if that upgrade started it again.
            effect.Stop();
        }
    }
}
