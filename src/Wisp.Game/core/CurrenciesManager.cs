using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Storage;
using Wisp.Engine.UI;

namespace Wisp.Game.Core;

/// <summary>
/// Coins and gems: the stored balances, the coins earned in this level and the two counters on
/// screen. Level coins only become balance when the win panel pays them out.
/// </summary>
public class CurrenciesManager : Component
{
    public const string CoinsKey = "CurrentCoins";
    public const string GemsKey = "CurrentGems";

    [Data] private Text? currentCoinsText;
    [Data] private Text? currentGemsText;

    /// <summary>Coins collected in this level and not yet paid out.</summary>
    public int coinsThisLevel;

    /// <summary>The stored coin balance, read from and written to the store on every access.</summary>
    public int currentCoins
    {
        get => Prefs.GetInt(CoinsKey, 0);
        set => Prefs.SetInt(CoinsKey, value);
    }

    /// <summary>The stored gem balance, read from and written to the store on every access.</summary>
    public int currentGems
    {
        get => Prefs.GetInt(GemsKey, 0);
        set => Prefs.SetInt(GemsKey, value);
    }

    public override void Start() => UpdateUI();

    /// <summary>Writes both balances into their counters; an unset counter is skipped.</summary>
    public void UpdateUI()
    {
        if (Alive(currentCoinsText)) currentCoinsText.text = currentCoins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Alive(currentGemsText)) currentGemsText.text = currentGems.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The screen rectangle of the coin counter, where paid-out coins fly to.</summary>
    public RectTransform? GetCoinsTrans() => Alive(currentCoinsText) ? currentCoinsText.rectTransform : null;

    /// <summary>Drops the coins earned in this level.</summary>
    public void ResetLevelCoins() => coinsThisLevel = 0;

    /// <summary>Counts coins for this level; the balance is not touched.</summary>
    public void AddLevelCurrency(int amount) => coinsThisLevel = Saturating(coinsThisLevel, amount);

    /// <summary>Adds to the stored coin balance at once and refreshes the counters.</summary>
    public void AddCurrency(int amount)
    {
        currentCoins = Saturating(currentCoins, amount);
        UpdateUI();
    }

    /// <summary>Takes from the stored coin balance; callers check first that the player can pay.</summary>
    public void RemoveCurrency(int amount)
    {
        currentCoins = Saturating(currentCoins, -(long)amount);
        UpdateUI();
    }

    /// <summary>Adds to the stored gem balance at once and refreshes the counters.</summary>
    public void AddGems(int amount)
    {
        currentGems = Saturating(currentGems, amount);
        UpdateUI();
    }

    /// <summary>Takes from the stored gem balance; callers check first.</summary>
    public void RemoveGems(int amount)
    {
        currentGems = Saturating(currentGems, -(long)amount);
        UpdateUI();
    }

    /// <summary>A balance plus an amount, held at the ends of the 32-bit range instead of wrapping round.</summary>
    public static int Saturating(int balance, long amount) => (int)Math.Clamp(balance + amount, int.MinValue, int.MaxValue);

    /// <summary>Shows or hides the coin counter together with its icon and frame.</summary>
    public void ShowCoinsUI(bool show) => ShowCounter(currentCoinsText, show);

    /// <summary>Puts the coin counter's frame above everything else on its canvas, so the results' veil does not dim the counter the coins fly to.</summary>
    public void RaiseCoinsUI()
    {
        if (!Alive(currentCoinsText)) return;
        var frame = currentCoinsText.Node.Parent ?? currentCoinsText.Node;
        frame.SetSiblingIndex(int.MaxValue);
    }

    /// <summary>Shows or hides the gem counter together with its icon and frame.</summary>
    public void ShowGemsUI(bool show) => ShowCounter(currentGemsText, show);

    private static void ShowCounter(Text? counter, bool show)
    {
        if (!Alive(counter)) return;
        (counter.Node.Parent ?? counter.Node).SetActive(show);
    }
}
