/*
 * Checks how the spooky house's sets are shown, priced, bought, stored and reported. The nested
 * `House` builds a scene with coins, a manager, a ghost and a house root, and `AddSet` hangs sets
 * under that root. A purchase takes the price from the coins, raises the set's level, swaps the
 * visible model and reports a total that runs across all sets. Levels are kept in the store under
 * the set's id, so a set made again with the same id continues where it was. Design mode is what
 * makes the price panels appear.
 */
using System.Text.Json;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Hosting;
using Wisp.Engine.Input;
using Wisp.Engine.Particles;
using Wisp.Engine.Services;
using Wisp.Engine.Storage;
using Wisp.Engine.UI;
using Wisp.Game.Cameras;
using Wisp.Game.Core;
using Wisp.Game.Economy;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Economy;

/// <summary>The spooky house's upgradeable sets, built in code in a gameplay scene with a ghost and coins.</summary>
public class HouseUpgradeTests
{
    private sealed class House : IDisposable
    {
        public House()
        {
            // The host and its scene come first, because the nodes below are created in the active
            // scene and analytics writes to the host's data folder.
            Host = new HeadlessHost();
            Host.NewScene("Gameplay");
            Analytics.Current.Initialize();
            // With a `LevelView` already in the scene, the manager has a level to adopt and need
            // not load one from content.
            new Node("Level").AddComponent<LevelView>();
            var managers = new Node("Managers");
            Currencies = managers.AddComponent<CurrenciesManager>();
            Rig = new Node("CameraRig").AddComponent<CameraManager>();
            Game = managers.AddComponent<GameManager>();
            Game.currenciesManager = Currencies;
            Game.cameraManager = Rig;
            Ghost = new Node("Ghost").AddComponent<GhostCharacter>();
            // The ghost is assigned by hand since no level start creates it; the price buttons
            // measure their distance to it.
            Game.currentMainCharacter = Ghost;
            Root = new Node("SpookyHouse").AddComponent<HouseManager>();
        }

        public HeadlessHost Host { get; }
        public CurrenciesManager Currencies { get; }
        public CameraManager Rig { get; }
        public GameManager Game { get; }
        public GhostCharacter Ghost { get; }
        public HouseManager Root { get; }

        /// <summary>A set of the given models at a place, with its price panel; made as the house template's sets are.</summary>
        public UpgradeableSet AddSet(string id, int models, int price, Vector3 at = default, bool particles = false)
        {
            var node = new Node(id, Root.Node) { Position = at };
            // The node stays off while the id, models, price and panel are put in place, and is
            // switched on last. Activated earlier, the set could start without the id it needs to
            // find its stored level, or without its models.
            node.SetActive(false);
            var set = node.AddComponent<UpgradeableSet>();
            set.setID = id;
            for (int i = 0; i < models; i++) set.upgradeLevels.Add(new Node($"{id}_{i}", node));
            SkinRig.Wire(set, "price", price);
            var panel = new Node("Panel", node).AddComponent<SetUIPanel>();
            SkinRig.Wire(panel, "upgradeButtonTemplate", Template.FromJson("""
                { "nodes": [{ "name": "Price", "components": [{ "type": "Button" }], "children": [{ "name": "Label", "components": [{ "type": "Text" }] }] }] }
                """).Root.GetComponent<Button>());
            if (particles) new Node("Sparkles", node).AddComponent<ParticleSystem>();
            node.SetActive(true);
            return set;
        }

        /// <summary>
        /// Gives one flag per model in upgrade order, so a test can compare the whole row and
        /// notice two models shown at once.
        /// </summary>
        public static bool[] Shown(UpgradeableSet set) => set.upgradeLevels.Select(m => m.ActiveSelf).ToArray();

        /// <summary>
        /// An offer needs both an active panel and its wish to be shown; either one alone does not
        /// count.
        /// </summary>
        public static bool Offered(UpgradeableSet set) => set.SelfUIPanel!.Node.ActiveSelf && set.SelfUIPanel.shouldShow;

        public List<double> UpgradeEvents()
        {
            var path = Path.Combine(Host.DataFolder, "analytics.jsonl");
            var values = new List<double>();
            // With no analytics file there were no events, so the empty list is returned.
            if (!File.Exists(path)) return values;
            // The log holds one JSON object per line. The value is read only from house upgrade
            // events, as other events need not have a numeric one.
            foreach (var line in File.ReadAllLines(path))
            {
                using var doc = JsonDocument.Parse(line);
                var r = doc.RootElement;
                if (r.GetProperty("name").GetString() == AnalyticsEvents.HouseUpgradeEvent) values.Add(r.GetProperty("value").GetDouble());
            }
            return values;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_set_of_three_models_climbs_to_its_last_and_stays_there_on_the_next_visit()
    {
        // With several models the first is shown free at level 0, so three models allow two
        // purchases: 100 - 2 * 20 = 60. One purchase goes through the button's click and the other
        // through the panel, and both must end in the same upgrade.
        using var house = new House();
        house.Currencies.currentCoins = 100;
        var set = house.AddSet("Sofa", models: 3, price: 20);
        house.Root.EnableDesignMode(true);

        Assert.Equal(new[] { true, false, false }, House.Shown(set));
        Assert.True(House.Offered(set));
        Assert.Equal("20", set.SelfUIPanel!.UpgradeButton!.GetComponentInChildren<Text>()!.text);

        set.SelfUIPanel.UpgradeButton.onClick.Invoke();
        Assert.Equal(new[] { false, true, false }, House.Shown(set));
        Assert.True(House.Offered(set));
        set.SelfUIPanel.UpgradeSet();
        Assert.Equal(new[] { false, false, true }, House.Shown(set));
        Assert.False(House.Offered(set));
        Assert.Equal(60, house.Currencies.currentCoins);
        Assert.Equal(2, set.currentLevel);

        // A press that somehow arrives now buys nothing.
        set.UpgradeCurrentSet();
        // At the last level the call must return before it takes any coins, even though 60 would
        // cover the price of 20.
        Assert.Equal(60, house.Currencies.currentCoins);

        // The next visit: the set is made again from the store.
        EngineObject.Destroy(set.Node);
        // The step lets the destroyed set go before a new one with the same id is made.
        house.Host.Step();
        var again = house.AddSet("Sofa", models: 3, price: 20);
        house.Root.EnableDesignMode(true);
        Assert.Equal(new[] { false, false, true }, House.Shown(again));
        Assert.False(House.Offered(again));
    }

    /// <summary>
    /// A set with one model has nothing to show for free. Level 0 shows no model and level 1 shows
    /// the only one, so the level does not equal the model's position as it does with several
    /// models.
    /// </summary>
    [Fact]
    public void A_single_model_set_shows_nothing_until_bought_and_then_offers_no_more()
    {
        using var house = new House();
        house.Currencies.currentCoins = 10;
        var set = house.AddSet("Lamp", models: 1, price: 10);
        house.Root.EnableDesignMode(true);
        Assert.Equal(new[] { false }, House.Shown(set));
        Assert.True(House.Offered(set));

        set.UpgradeCurrentSet();

        Assert.Equal(new[] { true }, House.Shown(set));
        Assert.False(House.Offered(set));
        Assert.Equal(1, set.currentLevel);
    }

    /// <summary>
    /// A balance equal to the price is enough: 10 - 10 leaves 0. When 5 coins meet a price of 10,
    /// the coins, the level, the shown model and the total must all stay as they were.
    /// </summary>
    [Theory]
    [InlineData(5, 10, false, 5)]
    [InlineData(10, 10, true, 0)]
    [InlineData(11, 10, true, 1)]
    public void An_upgrade_is_bought_only_when_the_balance_covers_the_price(int coins, int price, bool bought, int left)
    {
        using var house = new House();
        house.Currencies.currentCoins = coins;
        var set = house.AddSet("Rug", models: 2, price: price);
        house.Root.EnableDesignMode(true);

        set.UpgradeCurrentSet();

        Assert.Equal(left, house.Currencies.currentCoins);
        Assert.Equal(bought ? 1 : 0, set.currentLevel);
        Assert.Equal(bought ? new[] { false, true } : new[] { true, false }, House.Shown(set));
        Assert.Equal(bought ? 1 : 0, UpgradeableSet.TotalUpgrades);
    }

    [Fact]
    public void Every_upgrade_reports_the_running_total_across_all_sets_and_pops_its_model_and_effect()
    {
        using var house = new House();
        house.Currencies.currentCoins = 100;
        var sofa = house.AddSet("Sofa", models: 3, price: 1, particles: true);
        var lamp = house.AddSet("Lamp", models: 1, price: 1);

        sofa.UpgradeCurrentSet();
        // The new model starts at scale zero in the same call and grows to full size over the next
        // frames, so this check must come before any step.
        Assert.Equal(Vector3.Zero, sofa.upgradeLevels[1].LocalScale);
        Assert.True(sofa.GetComponentInChildren<ParticleSystem>()!.IsPlaying);
        lamp.UpgradeCurrentSet();
        sofa.UpgradeCurrentSet();
        house.Host.StepSeconds(0.3f);

        // The reported value is the total after each purchase and not the level of the set: sofa,
        // lamp, sofa gives 1, 2, 3, although the sofa ends at level 2.
        Assert.Equal(new double[] { 1, 2, 3 }, house.UpgradeEvents());
        Assert.Equal(3, UpgradeableSet.TotalUpgrades);
        Assert.Equal(Vector3.One, sofa.upgradeLevels[2].LocalScale);
    }

    [Fact]
    public void The_price_button_grows_as_the_ghost_comes_within_three_units_horizontally_and_shrinks_as_it_leaves()
    {
        using var house = new House();
        // The set stands at height 2 so that the vertical gap can be tested. A ghost at (2.9, -8,
        // 0) is over 10 units away in space but only 2.9 on the ground, and the button must still
        // appear.
        var set = house.AddSet("Sofa", models: 2, price: 5, at: new Vector3(0, 2, 0));
        house.Root.EnableDesignMode(true);
        var button = set.SelfUIPanel!.UpgradeButton!.Node;

        house.Ghost.Node.Position = new Vector3(0, 0, 5);
        // The wait gives the scale animation time to finish; the button grows and shrinks over
        // several frames.
        house.Host.StepSeconds(0.3f);
        Assert.Equal(Vector3.Zero, button.LocalScale);

        // 2.9 units away on the ground, 2 units below: height does not count.
        house.Ghost.Node.Position = new Vector3(2.9f, -8f, 0);
        house.Host.StepSeconds(0.3f);
        Assert.Equal(1f, button.LocalScale.X, 3);

        house.Ghost.Node.Position = new Vector3(3.1f, 0, 0);
        house.Host.StepSeconds(0.3f);
        Assert.Equal(0f, button.LocalScale.X, 3);
    }

    [Fact]
    public void The_house_start_marks_the_first_visit_shows_the_coins_and_offers_the_buttons_and_H_hides_them()
    {
        using var house = new House();
        var coinsText = new Node("CoinsText", new Node("CoinsFrame")).AddComponent<Text>();
        SkinRig.Wire(house.Currencies, "currentCoinsText", coinsText);
        // The coin frame and the overlay's panel start hidden, so finding them active after
        // `Setup` shows that it switched them on.
        coinsText.Node.Parent!.SetActive(false);
        var set = house.AddSet("Sofa", models: 2, price: 5);
        var done = house.AddSet("Lamp", models: 2, price: 5);
        // Level 1 is the last for two models, so this set has nothing left to sell and its panel
        // must stay hidden when the others are offered.
        done.currentLevel = 1;
        var overlay = new Node("Overlay").AddComponent<FunHouseUIController>();
        overlay.mainPanel = new Node("Panel");
        overlay.mainPanel.SetActive(false);
        overlay.houseManager = house.Root;

        overlay.Setup();

        Assert.Equal("No", Prefs.GetString(FunHouseUIController.FirstRunKey));
        Assert.True(overlay.mainPanel.ActiveSelf);
        Assert.True(coinsText.Node.Parent!.ActiveSelf);
        Assert.True(House.Offered(set));
        Assert.False(done.SelfUIPanel!.Node.ActiveSelf);

        // The key goes down in one frame and up in the next, and two steps play both, so each
        // round is a single press. The first round leaves design mode on; the second turns it off
        // and hides the panel.
        house.Host.Script.KeyDown(house.Host.NextFrame, Key.H).KeyUp(house.Host.NextFrame + 1, Key.H);
        house.Host.Step(2);
        Assert.True(house.Root.IsOnDesignMode);
        house.Host.Script.KeyDown(house.Host.NextFrame, Key.H).KeyUp(house.Host.NextFrame + 1, Key.H);
        house.Host.Step(2);
        Assert.False(house.Root.IsOnDesignMode);
        Assert.False(set.SelfUIPanel!.Node.ActiveSelf);

        // Switching design mode off through the overlay also hides the coin frame that `Setup` had
        // shown.
        overlay.EnableDesignMode(false);
        Assert.False(coinsText.Node.Parent!.ActiveSelf);
    }
}
