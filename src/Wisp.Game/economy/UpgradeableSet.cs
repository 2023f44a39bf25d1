using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Particles;
using Wisp.Engine.Storage;
using Wisp.Engine.Tweens;
using Wisp.Game.Core;

namespace Wisp.Game.Economy;

/// <summary>
/// A furniture set of the spooky house: shows the model of its stored level and, bought with coins,
/// moves up one level. A set of one model has levels 0 (hidden) and 1 (shown); a set of n models has
/// levels 0 to n − 1, each showing its own model. Levels only go up.
/// </summary>
public class UpgradeableSet : Component
{
    public const string LevelKeyPrefix = "SavedSet_";
    public const string OptionKeyPrefix = "SavedSetOption_";
    public const string TotalUpgradesKey = "TotalUpgrades";
    public const float PopTime = 0.25f;

    public string setID = "";
    public List<Node> upgradeLevels = new();
    public List<Node> lastLevelOptions = new();
    private SetUIPanel? selfUIPanel;
    [Data] private bool ignoreScaleFX;
    [Data] private int price = 1;
#pragma warning disable CS0169 // Kept with the set's data; whether the set is at its last level is always worked out from its stored level.
    private bool isUpgradedToMaxLevel;
#pragma warning restore CS0169

    /// <summary>The set's stored level, read from and written to the store on every access.</summary>
    public int currentLevel
    {
        get => Prefs.GetInt(LevelKeyPrefix + setID, 0);
        set => Prefs.SetInt(LevelKeyPrefix + setID, value);
    }

    /// <summary>The set's stored option at its last level, read from and written to the store on every access.</summary>
    public int currentOption
    {
        get => Prefs.GetInt(OptionKeyPrefix + setID, 0);
        set => Prefs.SetInt(OptionKeyPrefix + setID, value);
    }

    /// <summary>Coins per upgrade of this set.</summary>
    public int Price => price;

    /// <summary>The set's price button.</summary>
    public SetUIPanel? SelfUIPanel => selfUIPanel;

    /// <summary>The highest level: 1 for a single model, the last model's index otherwise.</summary>
    public int LastLevel => upgradeLevels.Count <= 1 ? 1 : upgradeLevels.Count - 1;

    /// <summary>Total upgrades bought in all sets, from the store.</summary>
    public static int TotalUpgrades => Prefs.GetInt(TotalUpgradesKey, 0);

    public override void Awake()
    {
        selfUIPanel = GetComponentInChildren<SetUIPanel>(includeInactive: true);
        bool show = LoadCurrentSet();
        if (selfUIPanel is not null) selfUIPanel.SetUpgradeableSet(this, price, show);
    }

    /// <summary>Shows the model of the stored level; true when the set should offer its button.</summary>
    public bool LoadCurrentSet()
    {
        int n = upgradeLevels.Count;
        int level = currentLevel;
        if (n == 0) return false;
        if (n == 1)
        {
            SetModelActive(0, level >= 1);
            return level != 1;
        }
        // A stored level beyond the last model (the set lost models) shows the last one.
        int shown = Math.Min(level, n - 1);
        for (int i = 0; i < n; i++) SetModelActive(i, i == shown);
        return level != n;
    }

    /// <summary>The price button: with enough coins, takes the price and shows the next level's model with a pop.</summary>
    public void UpgradeCurrentSet()
    {
        var currencies = Node.FindFirst<GameManager>()?.currenciesManager;
        if (!Alive(currencies)) return;
        if (currencies.currentCoins < price) return;
        int n = upgradeLevels.Count;
        int level = currentLevel;
        // Nothing is left to buy at the last level (the button is gone by then).
        if (n == 0 || level >= LastLevel) return;

        currencies.RemoveCurrency(price);

        if (n == 1)
        {
            var model = upgradeLevels[0];
            if (level == 0 && Alive(model) && model.ActiveSelf) model.SetActive(false);
        }
        else
        {
            SetModelActive(level, false);
        }

        currentLevel = level + 1;

        var shown = upgradeLevels[n == 1 ? 0 : level + 1];
        if (Alive(shown))
        {
            shown.SetActive(true);
            if (!ignoreScaleFX)
            {
                shown.KillTweens(complete: true);
                var size = shown.LocalScale;
                shown.LocalScale = Vector3.Zero;
                shown.TweenScale(size, PopTime).SetEase(Ease.OutBack);
            }
        }

        var particles = GetComponentInChildren<ParticleSystem>();
        if (particles is not null) particles.Play();
        // And the house's own upgrade effect, where the new look appears.
        var house = GetComponentInParent<HouseManager>();
        if (Alive(house)) house.MakeUpgradeEffect(Alive(shown) ? shown.Position : Position);

        CheckMaxLevel();

        int total = TotalUpgrades + 1;
        Prefs.SetInt(TotalUpgradesKey, total);
        AnalyticsEvents.HouseUpgrade(total);
    }

    /// <summary>Shows the price button, or hides it for good when the set is at its last level (then true).</summary>
    public bool CheckMaxLevel()
    {
        if (selfUIPanel is null) selfUIPanel = GetComponentInChildren<SetUIPanel>(includeInactive: true);
        int n = upgradeLevels.Count;
        int level = currentLevel;
        bool atLast = n == 0 || level >= LastLevel;
        if (selfUIPanel is null) return atLast;
        selfUIPanel.Node.SetActive(true);
        if (!atLast) return false;
        selfUIPanel.shouldShow = false;
        selfUIPanel.Node.SetActive(false);
        return true;
    }

    /// <summary>With true, offers the price button when the set can still be upgraded; with false, hides it.</summary>
    public void ShowUIIfNeeded(bool enable)
    {
        if (enable) CheckMaxLevel();
        else if (selfUIPanel is not null) selfUIPanel.Node.SetActive(false);
    }

    /// <summary>Logs a set that has last-level options to offer but is not at its last level.</summary>
    public void CheckLastLevelOptions()
    {
        if (lastLevelOptions.Count > 1 && !CheckMaxLevel()) Runtime.Current.Log.Info(Name + "Has to display options");
    }

    private void SetModelActive(int index, bool active)
    {
        if (index < 0 || index >= upgradeLevels.Count) return;
        var model = upgradeLevels[index];
        if (Alive(model)) model.SetActive(active);
    }
}
