using System.Collections;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Sequences;
using Wisp.Engine.Tweens;
using Wisp.Engine.UI;
using Wisp.Game.Core;

namespace Wisp.Game.Economy;

/// <summary>
/// The random unlock: a slot-machine run of icons, then the prize, a locked skin drawn uniformly,
/// is revealed with a burst, unlocked, shown as owned in the shop and saved. The panel cannot be
/// closed while the reveal runs.
/// </summary>
public class UnlockPanelController : Component
{
    /// <summary>Seconds between the press and the first icon of the run.</summary>
    public const float StartDelay = 0.2f;

    public const float FadeInTime = 0.15f;
    public const float BurstScale = 70f;
    public const float BurstTime = 0.2f;

    /// <summary>The burst's scale while idle.</summary>
    public const float BurstRestScale = 50f;

    [Data] private ShopManager? shop;
    [Data] private Image? background;
    [Data] private Image? unlockSlot;
    [Data] private Image? unlockingIcon;
    [Data] private string? unlockedColorSprite;
    [Data] private Node? unlockFX;
    [Data] private List<string> possibleIcons = new();
    [Data] private int possibleItemIterations = 15;
    [Data] private float itemIterationSpeed = 0.1f;

    /// <summary>Names the skin won once it is revealed; empty while the icons run.</summary>
    [Data] private Text? prizeName;

    /// <summary>The reveal is running; the panel refuses to close.</summary>
    public bool unlockingSequence;

    private string? lockedColorSprite;

    /// <summary>The skin won by the last reveal, once it has been revealed.</summary>
    public SkinItemData? LastPrize { get; private set; }

    /// <summary>Opens the panel and plays the reveal of a random locked skin.</summary>
    public void UnlockRandomItem()
    {
        unlockingSequence = true;
        LastPrize = null;
        if (Alive(unlockSlot)) lockedColorSprite = unlockSlot.sprite;
        if (Alive(prizeName)) prizeName.text = "";
        Node.SetActive(true);
        if (Alive(background))
        {
            var image = background;
            Tweens.Kill(image, complete: true);
            float alpha = image.color.A > 0f ? image.color.A : 1f;
            image.color = image.color with { A = 0f };
            Tweens.Alpha(() => image.color, c => image.color = c, alpha, FadeInTime, image);
        }
        StartSequence(UnlockRandomItemSequence());
    }

    private IEnumerator UnlockRandomItemSequence()
    {
        var skins = GameDataManager.get.skinsList;
        var locked = new List<SkinItemData>();
        foreach (var skin in skins)
            if (skin is not null && !skin.isUnlocked) locked.Add(skin);
        if (locked.Count == 0)
        {
            // Nothing left to win: the panel closes normally.
            unlockingSequence = false;
            yield break;
        }
        var random = Runtime.Current.Random;
        // The skins' weights are not used: every locked skin is as likely.
        var prize = locked[random.Range(0, locked.Count)];

        yield return Wait.Seconds(StartDelay);
        yield return Wait.Seconds(itemIterationSpeed);
        for (int i = 0; i < possibleItemIterations; i++)
        {
            if (possibleIcons.Count > 0 && Alive(unlockingIcon)) unlockingIcon.sprite = possibleIcons[random.Range(0, possibleIcons.Count)];
            yield return Wait.Seconds(itemIterationSpeed);
        }

        if (Alive(unlockingIcon)) unlockingIcon.sprite = prize.Icon;
        if (Alive(unlockSlot)) unlockSlot.sprite = unlockedColorSprite;
        if (Alive(prizeName)) prizeName.text = LocalizedText.SkinName(prize, prizeName);
        prize.isUnlocked = true;
        LastPrize = prize;
        if (Alive(unlockFX))
            unlockFX.TweenScale(BurstScale, BurstTime).OnComplete(() => unlockingSequence = false);
        else
            unlockingSequence = false;
        if (Alive(shop)) shop.SetSlotStateToUnlocked(prize);
        GameDataManager.get.SaveItems();
    }

    /// <summary>The panel's close button; refused while the reveal runs.</summary>
    public void ClosePanel()
    {
        if (unlockingSequence) return;
        Node.SetActive(false);
        if (Alive(unlockFX)) unlockFX.LocalScale = new Vector3(BurstRestScale);
        if (Alive(unlockSlot)) unlockSlot.sprite = lockedColorSprite;
    }
}
