namespace Wisp.Game;

/// <summary>Coins and gems: the stored balances and the coins earned in this level.</summary>
public class CurrenciesManager : Component
{
    /// <summary>Drops the coins earned in this level.</summary>
    public void ResetLevelCoins() { }
}
