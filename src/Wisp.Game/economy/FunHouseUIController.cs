using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Storage;
using Wisp.Engine.UI;
using Wisp.Game.Core;

namespace Wisp.Game.Economy;

/// <summary>The spooky house's screen overlay: the coin counter and the design-mode controls.</summary>
public class FunHouseUIController : Component
{
    /// <summary>Preference key telling whether the player has been in the house; shared with the menu.</summary>
    public const string FirstRunKey = "IsFirstRun";

    public HouseManager? houseManager;
    public Node? mainPanel;
#pragma warning disable CS0169 // Wired in the overlay's data; the overlay's controls call EnableDesignMode through their own wiring.
    [Data] private bool isInDesignMode;
    [Data] private Button? playButton;
    [Data] private Button? upgradeButton;
#pragma warning restore CS0169

    /// <summary>Called once by the game manager when the house starts, after it has set <see cref="houseManager"/>.</summary>
    public void Setup()
    {
        var firstRun = Prefs.GetString(FirstRunKey, "Yes");
        if (Alive(mainPanel)) mainPanel.SetActive(true);
        if (firstRun == "Yes") Prefs.SetString(FirstRunKey, "No");
        var currencies = Node.FindFirst<GameManager>()?.currenciesManager;
        if (Alive(currencies)) currencies.ShowCoinsUI(true);
        if (Alive(houseManager)) houseManager.EnableDesignMode(true);
    }

    /// <summary>Shows or hides the coin counter.</summary>
    public void EnableDesignMode(bool enable)
    {
        var currencies = Node.FindFirst<GameManager>()?.currenciesManager;
        if (Alive(currencies)) currencies.ShowCoinsUI(enable);
    }
}
