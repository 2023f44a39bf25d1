/*
 * Checks the coin and gem balances, which live in the store, and the per-level coins, which are
 * counted apart from them. The rig supplies a manager and, on request, two counter texts, each
 * inside a frame node. Changes to a balance go to disk and to the counters at once; level coins
 * reach neither. Several tests call the operation by its name, so one body can cover adding and
 * removing of both currencies.
 */
using Wisp.Engine.Core;
using Wisp.Game.Core;

namespace Wisp.Game.Tests.Economy;

public class CurrenciesTests
{
    [Fact]
    public void A_fresh_install_shows_no_coins_and_no_gems()
    {
        using var rig = new LevelRig();
        var (coins, gems) = rig.AddCounters();
        rig.Host.Step();

        Assert.Equal("0", coins.text);
        Assert.Equal("0", gems.text);
        Assert.Equal(0, rig.Currencies.currentCoins);
        Assert.Equal(0, rig.Currencies.currentGems);
        Assert.Equal(0, rig.Currencies.coinsThisLevel);
    }

    /// <summary>
    /// Removing does not check the balance: 10 - 12 gives -2, and that value is stored and shown.
    /// Whoever sells something has to compare the price with the balance first.
    /// </summary>
    public static TheoryData<string, int, int, int> BalanceChanges => new()
    {
        // operation, amount, expected coins, expected gems (starting from 10 coins and 4 gems)
        { nameof(CurrenciesManager.AddCurrency), 5, 15, 4 },
        { nameof(CurrenciesManager.RemoveCurrency), 3, 7, 4 },
        { nameof(CurrenciesManager.RemoveCurrency), 12, -2, 4 },
        { nameof(CurrenciesManager.AddGems), 6, 10, 10 },
        { nameof(CurrenciesManager.RemoveGems), 4, 10, 0 },
        { nameof(CurrenciesManager.RemoveGems), 5, 10, -1 },
    };

    [Theory]
    [MemberData(nameof(BalanceChanges))]
    public void Balance_changes_are_on_disk_at_once_and_shown_on_the_counters(string operation, int amount, int coins, int gems)
    {
        using var rig = new LevelRig();
        var (coinsText, gemsText) = rig.AddCounters();
        rig.Currencies.currentCoins = 10;
        rig.Currencies.currentGems = 4;
        rig.Currencies.coinsThisLevel = 3;

        // Lookup by name alone needs a public method with a single overload that takes one int; a
        // second overload would make `GetMethod` throw.
        typeof(CurrenciesManager).GetMethod(operation)!.Invoke(rig.Currencies, new object[] { amount });

        // The store is read again from disk, so a value that was only changed in memory would fail
        // here.
        var disk = rig.ReadStoreFromDisk();
        Assert.Equal(coins, disk.GetInt(CurrenciesManager.CoinsKey));
        Assert.Equal(gems, disk.GetInt(CurrenciesManager.GemsKey));
        Assert.Equal(coins.ToString(), coinsText.text);
        Assert.Equal(gems.ToString(), gemsText.text);
        Assert.Equal(3, rig.Currencies.coinsThisLevel);
    }

    /// <summary>
    /// Each row would leave the int range by plain arithmetic. Removing `int.MinValue` from 5 means
    /// adding 2147483648, so the result has to stop at `int.MaxValue`; wrapping would turn a rich
    /// balance into a debt.
    /// </summary>
    [Theory]
    [InlineData(nameof(CurrenciesManager.AddCurrency), int.MaxValue - 2, 10, int.MaxValue)]
    [InlineData(nameof(CurrenciesManager.AddCurrency), int.MinValue + 2, -10, int.MinValue)]
    [InlineData(nameof(CurrenciesManager.RemoveCurrency), 5, int.MinValue, int.MaxValue)]
    [InlineData(nameof(CurrenciesManager.AddGems), int.MaxValue, 1, int.MaxValue)]
    [InlineData(nameof(CurrenciesManager.RemoveGems), int.MinValue + 1, 3, int.MinValue)]
    [InlineData(nameof(CurrenciesManager.AddLevelCurrency), int.MaxValue - 1, 5, int.MaxValue)]
    public void Balances_stop_at_the_ends_of_their_range_instead_of_wrapping(string operation, int start, int amount, int expected)
    {
        using var rig = new LevelRig();
        var c = rig.Currencies;
        c.currentCoins = c.currentGems = c.coinsThisLevel = start;
        typeof(CurrenciesManager).GetMethod(operation)!.Invoke(c, new object[] { amount });
        // All three amounts start equal, so the one to compare is picked from the operation's
        // name. `AddLevelCurrency` has to be told apart before falling back to the coins.
        var changed = operation.Contains("Gems") ? c.currentGems : operation.Contains("Level") ? c.coinsThisLevel : c.currentCoins;
        Assert.Equal(expected, changed);
    }

    [Fact]
    public void The_balances_are_read_from_the_store_on_every_access()
    {
        using var rig = new LevelRig();
        // A second manager on another node shares nothing with the first but the store. Each sees
        // the other's change, which would fail if a manager kept its own copy of a balance.
        var other = new Node("Shop").AddComponent<CurrenciesManager>();

        other.AddCurrency(25);
        rig.Currencies.AddGems(2);

        Assert.Equal(25, rig.Currencies.currentCoins);
        Assert.Equal(2, other.currentGems);
    }

    /// <summary>
    /// Level coins are held back from the balance: 1 + 4 makes 5 here while the balance and its
    /// counter stay at 8.
    /// </summary>
    [Fact]
    public void Level_coins_touch_neither_the_balance_nor_the_counters_and_a_reset_drops_them()
    {
        using var rig = new LevelRig();
        var (coins, _) = rig.AddCounters();
        rig.Currencies.currentCoins = 8;
        rig.Host.Step();

        rig.Currencies.AddLevelCurrency(1);
        rig.Currencies.AddLevelCurrency(4);
        Assert.Equal(5, rig.Currencies.coinsThisLevel);
        Assert.Equal(8, rig.Currencies.currentCoins);
        Assert.Equal("8", coins.text);

        rig.Currencies.ResetLevelCoins();
        Assert.Equal(0, rig.Currencies.coinsThisLevel);
    }

    [Fact]
    public void Showing_a_counter_switches_its_whole_frame_and_unset_counters_are_skipped()
    {
        using var rig = new LevelRig();
        // A manager with no counters wired must pass through these calls without an exception, and
        // it has no transform to return.
        var bare = new Node("Bare").AddComponent<CurrenciesManager>();
        bare.UpdateUI();
        bare.ShowCoinsUI(false);
        Assert.Null(bare.GetCoinsTrans());

        var (coins, gems) = rig.AddCounters();
        rig.Currencies.ShowCoinsUI(false);
        rig.Currencies.ShowGemsUI(false);
        // The switch acts on the parent of the text, so the frame disappears with it. The text
        // node keeps its own active flag and is hidden only through the hierarchy.
        Assert.False(coins.Node.Parent!.ActiveSelf);
        Assert.False(gems.Node.Parent!.ActiveSelf);
        Assert.True(coins.Node.ActiveSelf);

        rig.Currencies.ShowCoinsUI(true);
        Assert.True(coins.Node.ActiveInHierarchy);
        Assert.False(gems.Node.ActiveInHierarchy);
        Assert.Same(coins.rectTransform, rig.Currencies.GetCoinsTrans());
    }
}
