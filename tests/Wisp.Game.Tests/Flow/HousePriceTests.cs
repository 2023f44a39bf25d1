/*
 * Drives the shipped house scene to check its price tags, its framing by the camera, its loading
 * bar and its memory use. Most tests enter through EnterHouse, which stores the coins and sets the
 * house mode before opening the gameplay scene, then call NearSet to bring the ghost to a set so
 * that its tag shows. The loading test goes in by the menu's house button instead. Stored index 3
 * is used throughout, the lowest at which the menu offers that button.
 */
using Wisp.Engine.Cameras;
using Wisp.Engine.Hosting;
using Wisp.Engine.Storage;
using Wisp.Engine.UI;
using Wisp.Game.Core;
using Wisp.Game.Economy;

namespace Wisp.Game.Tests.Flow;

/// <summary>
/// The shipped spooky house's price tags: a price the player cannot pay looks it and shakes when
/// pressed, buying nothing; every set and its tag are inside the picture when the ghost comes near.
/// </summary>
public class HousePriceTests
{
    /// <summary>
    /// The coins and the mode flag must be in place before the scene opens, because the same
    /// gameplay scene serves both levels and the house. The short run afterwards lets the house set
    /// itself up before its sets are collected.
    /// </summary>
    private static List<UpgradeableSet> EnterHouse(FlowRig rig, int coins)
    {
        Prefs.SetInt(CurrenciesManager.CoinsKey, coins);
        GameManager.isSpookyHouseMode = true;
        rig.Open(GameManager.GameplayScene);
        rig.Host.StepSeconds(0.3f);
        return rig.Host.Find<HouseManager>()!.GetComponentsInChildren<UpgradeableSet>().ToList();
    }

    /// <summary>
    /// Moves the ghost by hand to one unit before the set along Z, keeping the ghost's own height,
    /// then runs a second so that the tag and the camera can follow. A set at Z 4 puts the ghost at
    /// Z 3.
    /// </summary>
    private static Button NearSet(FlowRig rig, UpgradeableSet set)
    {
        var ghost = rig.Host.Find<GameManager>()!.currentMainCharacter!;
        ghost.Node.Position = set.Node.Position with { Y = ghost.Node.Position.Y, Z = set.Node.Position.Z - 1f };
        rig.Host.StepSeconds(1f);
        return set.SelfUIPanel!.UpgradeButton!;
    }

    [Fact]
    public void A_price_beyond_the_coins_is_grey_with_a_red_price_and_a_press_shakes_it_and_buys_nothing()
    {
        using var rig = new FlowRig(storedIndex: 3);
        // With 5 coins a set costing exactly 5 can be paid for, so the price has to be strictly
        // higher; First throws if no set qualifies.
        var set = EnterHouse(rig, coins: 5).First(s => s.Price > 5);
        var button = NearSet(rig, set);
        var panel = set.SelfUIPanel!;
        var price = button.GetComponentInChildren<Text>()!;
        Assert.False(panel.ShowsAffordable);
        Assert.Equal(SetUIPanel.UnaffordableButtonColor, button.GetComponent<Image>()!.color);
        Assert.Equal(SetUIPanel.UnaffordablePriceColor, price.color);

        var at = FlowRig.CenterOf(button);
        // Makes sure a finger at this point reaches the button, so that the missing purchase below
        // cannot come from a tap that missed.
        Assert.Same(button, UISystem.Instance.HitSelectable(at));
        rig.Host.Script.Tap(rig.Host.NextFrame, at);
        rig.Host.Step(2);
        Assert.True(panel.IsShaking);
        // Samples eight successive frames and compares the extremes, since a single frame could
        // catch the button at its resting place.
        var xs = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            rig.Host.Step();
            xs.Add(button.GetComponent<RectTransform>()!.anchoredPosition.X);
        }
        Assert.True(xs.Max() - xs.Min() > 5f, $"the button did not shake: {string.Join(", ", xs)}");
        // Some frames of the shake have already run, so a further full ShakeTime takes the clock
        // past its end.
        rig.Host.StepSeconds(SetUIPanel.ShakeTime);
        Assert.False(panel.IsShaking);
        Assert.Equal(0, set.currentLevel);
        Assert.Equal(5, Prefs.GetInt(CurrenciesManager.CoinsKey, 0));

        // With the coins it looks as it was made and buys.
        Prefs.SetInt(CurrenciesManager.CoinsKey, set.Price);
        // The panel picks up the changed coin count while the game runs, so a frame has to pass
        // before its look is checked.
        rig.Host.Step();
        Assert.True(panel.ShowsAffordable);
        Assert.NotEqual(SetUIPanel.UnaffordablePriceColor, price.color);
        rig.Host.Script.Tap(rig.Host.NextFrame, FlowRig.CenterOf(button));
        rig.Host.Step(2);
        Assert.Equal(1, set.currentLevel);
        Assert.Equal(0, Prefs.GetInt(CurrenciesManager.CoinsKey, 0));
    }

    [Fact]
    public void Every_set_and_its_price_tag_are_inside_the_picture_when_the_ghost_comes_near()
    {
        using var rig = new FlowRig(storedIndex: 3);
        var screen = rig.Host.Runtime.Input.ScreenSize;
        foreach (var set in EnterHouse(rig, coins: 0))
        {
            var button = NearSet(rig, set);
            var tag = button.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(tag.X >= 0 && tag.Y >= 0 && tag.X + tag.Width <= screen.X && tag.Y + tag.Height <= screen.Y, $"the tag of '{set.setID}' at {tag} leaves the picture");
            var shown = set.upgradeLevels.First(m => m.ActiveSelf);
            // Aims half a unit above the active upgrade model's node, nearer the middle of what is
            // seen than its foot.
            var centre = Camera.Main!.WorldToScreenPoint(shown.Position + new Vector3(0, 0.5f, 0));
            // The set's middle with a margin of a tenth of the picture's width on both sides.
            Assert.InRange(centre.X, screen.X * 0.1f, screen.X * 0.9f);
            Assert.InRange(centre.Y, 0f, screen.Y);
        }
    }

    [Fact]
    public void A_slow_house_load_fills_its_loading_bar_and_the_house_comes_in_when_it_is_full()
    {
        using var rig = new FlowRig(storedIndex: 3);
        // Stretches the load to one second, so that half a second after the tap the bar is caught
        // partly filled with the menu still active.
        rig.Host.Runtime.Scenes.SimulatedLoadSeconds = 1f;
        rig.Open(1);
        rig.Host.StepSeconds(0.2f);
        rig.Tap("Canvas/HouseButton");
        var bar = rig.Get<LoadingBarController>("Canvas/HouseLoading");
        Assert.True(bar.Node.ActiveInHierarchy);
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(1, rig.ActiveScene);
        Assert.InRange(bar.BarWidth, 200f, 500f);
        Assert.Equal(bar.BarWidth, rig.Get<RectTransform>("Canvas/HouseLoading/Bar/Fill").sizeDelta.X, 3);
        rig.UntilScene(2, 1f);
        Assert.True(GameManager.isSpookyHouseMode);
        rig.Host.Step();
        Assert.NotNull(rig.Host.Find<HouseManager>());
    }

    [Fact]
    public void A_price_tag_in_reach_allocates_nothing_while_it_shows()
    {
        using var rig = new FlowRig(storedIndex: 3);
        var set = EnterHouse(rig, coins: 5).First(s => s.Price > 5);
        NearSet(rig, set);
        // The ghost is brought near before measuring, which keeps the one-time work of showing the
        // tag out of the 60 measured frames.
        Assert.Equal(0, AllocationProbe.Least(() => rig.Host.Step(60)));
    }
}
