using System.Collections;
using System.Globalization;
using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Particles;
using Wisp.Engine.Sequences;
using Wisp.Engine.Services;
using Wisp.Engine.Tweens;
using Wisp.Engine.UI;

namespace Wisp.Game.Core;

/// <summary>
/// The win panel: counts the level's coins up, offers a rewarded video that multiplies them by
/// where a swinging pointer stands, flies the coins one by one into the balance, then moves on.
/// </summary>
public class WinGUIController : Component
{
    /// <summary>A won level pays at least this many coins before any multiplier.</summary>
    public const int MinCoins = 1;

    /// <summary>A won level pays at most this many coins before any multiplier.</summary>
    public const int MaxCoins = 30;

    public const string MultiplierPlacement = "ResultsMultiplier";

    private const float SwingDistance = 720f;
    private const float SwingTime = 1.2f;
    private const float PulseTime = 0.25f;
    private const float MultiplyDelay = 0.25f;
    private const float CoinFlightTime = 0.75f;
    private const float CoinJumpHeight = 150f;
    private const float CoinShrinkDelay = 0.25f;
    private const float CoinShrinkTime = 0.5f;
    private const float AfterLastCoin = 1.15f;

    [Data] private List<AudioClip> possibleClips = new();

    // Clips cannot be written in documents; the panel's data names the generated sounds instead.
    [Data] private List<string> possibleClipNames = new();
    [Data] private Button? nextButton;
    [Data] private Button? homeButton;
    private AudioSource? selfSource;
    [Data] private Button? mulitplyRewardButton;
    private Tween? pointerTween;
    [Data] private Node? pointer;
    [Data] private Node? panel;
    [Data] private Text? earnedCurrency;
    private int coinsThisLevel;
    [Data] private RectTransform? coinImage;
    private int bonusMultiplier;
    [Data] private ParticleSystem? multiplyParticles;

    // A result is taken only for the video this panel asked for, and coins are paid only once,
    // so a repeated callback or press can never pay twice.
    private bool choiceMade;
    private bool rewardPending;
    private bool payoutStarted;

    private readonly Action<bool> _onRewardResult;
    private readonly Action _landCoin;

    public WinGUIController()
    {
        _onRewardResult = GiveRewardAfterVideo;
        _landCoin = LandCoin;
    }

    /// <summary>The coins the panel pays (after any multiplier).</summary>
    public int CoinsToPay => coinsThisLevel;

    /// <summary>The multiplier the pointer gave, or 0 before one was applied.</summary>
    public int BonusMultiplier => bonusMultiplier;

    public override void Awake()
    {
        if (Alive(nextButton)) nextButton.onClick.AddListener(OnNextLevelButtonPress);
        if (Alive(homeButton)) homeButton.onClick.AddListener(OnGoHomeButtonPress);
        if (Alive(mulitplyRewardButton)) mulitplyRewardButton.onClick.AddListener(OnMultiplyRewardPress);
        selfSource = GetComponent<AudioSource>();
        for (int i = 0; i < possibleClipNames.Count; i++)
        {
            var clip = AudioClips.TryGet(possibleClipNames[i]);
            if (clip is not null) possibleClips.Add(clip);
            else LogOnce.Current.Warning("win|" + possibleClipNames[i], $"The win panel names a sound '{possibleClipNames[i]}' that does not exist; it is left out.");
        }
    }

    public override void Start()
    {
        StartSequence(ShowInitialCurrency());
        var currencies = GameManager.get.currenciesManager;
        if (Alive(currencies))
        {
            currencies.ShowCoinsUI(true);
            currencies.RaiseCoinsUI();
        }
        if (ResultsController.CanShowRewardedVideo())
        {
            StartPointerSwing();
        }
        else
        {
            if (Alive(mulitplyRewardButton)) mulitplyRewardButton.interactable = false;
            if (Alive(panel)) panel.SetActive(false);
        }
    }

    /// <summary>Plays one of the win sounds, chosen at random.</summary>
    public void Show()
    {
        if (possibleClips.Count == 0 || !Alive(selfSource)) return;
        var clip = possibleClips[Runtime.Current.Random.Range(0, possibleClips.Count)];
        selfSource.clip = clip;
        selfSource.Play();
    }

    /// <summary>The multiplier of a pointer position on the scale, centred on 0.</summary>
    public static int MultiplierAt(float x)
    {
        float d = MathF.Abs(x);
        if (d <= 85f) return 5;
        if (d < 280f) return 3;
        return 2;
    }

    private IEnumerator ShowInitialCurrency()
    {
        var currencies = GameManager.get.currenciesManager;
        int earned = Alive(currencies) ? currencies.coinsThisLevel : 0;
        coinsThisLevel = Math.Clamp(earned, MinCoins, MaxCoins);
        yield return null;
        for (int i = 0; i <= coinsThisLevel; i++)
        {
            WriteEarned(i);
            yield return null;
        }
    }

    private void StartPointerSwing()
    {
        if (!Alive(pointer)) return;
        pointerTween = pointer.TweenLocalMoveX(SwingDistance, SwingTime)
            .SetRelative()
            .SetEase(Ease.InOutCubic)
            .SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Stops the pointer where it stands and asks for the rewarded video.</summary>
    public void OnMultiplyRewardPress()
    {
        if (choiceMade) return;
        choiceMade = true;
        rewardPending = true;
        pointerTween?.Kill();
        pointerTween = null;
        ResultsController.Pulse(nextButton, PulseTime);
        if (Alive(nextButton)) nextButton.interactable = false;
        if (Alive(mulitplyRewardButton)) mulitplyRewardButton.interactable = false;
        ResultsController.SetLoader(true);
        var ads = ResultsController.Ads;
        if (ads is not null) ads.ShowRewardedVideo(_onRewardResult, MultiplierPlacement);
        else StartSequence(ResultsController.NoVideo(_onRewardResult));
    }

    /// <summary>The rewarded video's result: multiply and pay, or pay the plain coins.</summary>
    public void GiveRewardAfterVideo(bool success)
    {
        if (!rewardPending) return;
        rewardPending = false;
        ResultsController.SetLoader(false);
        if (success) StartSequence(MultiPlyRewardSequence());
        else StartPayout(GameManager.get.RestartLevel);
    }

    private IEnumerator MultiPlyRewardSequence()
    {
        yield return Wait.Seconds(MultiplyDelay);
        ResultsController.SetLoader(false);
        bonusMultiplier = MultiplierAt(Alive(pointer) ? pointer.LocalPosition.X : 0f);
        int old = coinsThisLevel;
        coinsThisLevel = old * bonusMultiplier;
        if (Alive(multiplyParticles)) multiplyParticles.Node.SetActive(true);
        for (int v = old; v <= coinsThisLevel; v++)
        {
            WriteEarned(v);
            yield return null;
        }
        // A rewarded video was just watched: no interstitial on the way out.
        StartPayout(GameManager.get.RestartLevel);
    }

    /// <summary>Pays the coins and moves on, with an interstitial first if one is due.</summary>
    public void OnNextLevelButtonPress()
    {
        if (choiceMade) return;
        choiceMade = true;
        ResultsController.Pulse(nextButton, PulseTime);
        if (Alive(nextButton)) nextButton.interactable = false;
        if (Alive(mulitplyRewardButton)) mulitplyRewardButton.interactable = false;
        StartPayout(GameManager.get.RestartAfterAdIFNeeded);
    }

    private void StartPayout(Action next)
    {
        if (payoutStarted) return;
        payoutStarted = true;
        StartSequence(AddMoneyAndNextAction(next));
    }

    /// <summary>Leaves for the main menu at once; the level's coins are not paid.</summary>
    public void OnGoHomeButtonPress() => GameManager.get.GoToMainMenu();

    private IEnumerator AddMoneyAndNextAction(Action? action)
    {
        var currencies = GameManager.get.currenciesManager;
        var target = Alive(currencies) ? currencies.GetCoinsTrans() : null;
        var random = Runtime.Current.Random;
        for (int i = 0; i < coinsThisLevel; i++)
        {
            if (Alive(target) && Alive(coinImage))
            {
                var copy = Objects.Instantiate(coinImage, coinImage.Node.Position, coinImage.Node.Rotation, Node).Node;
                copy.SetParent(target.Node, keepWorld: true);
                copy.TweenLocalJump(Vector3.Zero, random.Range(-CoinJumpHeight, CoinJumpHeight), 1, CoinFlightTime).OnComplete(_landCoin);
                copy.TweenScale(0f, CoinShrinkTime).SetDelay(CoinShrinkDelay);
            }
            else
            {
                // Nothing to fly to: the coin is still paid, each as it is sent.
                LandCoin();
            }
            CountDownEarned();
            yield return null;
            yield return null;
        }
        yield return Wait.Seconds(AfterLastCoin);
        action?.Invoke();
    }

    private void LandCoin()
    {
        var currencies = GameManager.get.currenciesManager;
        if (Alive(currencies)) currencies.AddCurrency(1);
    }

    private void CountDownEarned()
    {
        if (!Alive(earnedCurrency)) return;
        int.TryParse(earnedCurrency.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int shown);
        if (shown < 2)
        {
            earnedCurrency.Node.SetActive(false);
            if (Alive(coinImage)) coinImage.Node.SetActive(false);
        }
        else
        {
            earnedCurrency.text = (shown - 1).ToString(CultureInfo.InvariantCulture);
        }
    }

    private void WriteEarned(int value)
    {
        if (Alive(earnedCurrency)) earnedCurrency.text = value.ToString(CultureInfo.InvariantCulture);
    }
}
