using System.Globalization;
using Wisp.Engine.Cameras;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Tweens;
using Wisp.Engine.UI;
using Wisp.Game.Core;

namespace Wisp.Game.Economy;

/// <summary>
/// The floating price button of a furniture set: faces the camera rig and grows while the ghost is
/// within reach (horizontally), shrinking again as it leaves.
/// </summary>
public class SetUIPanel : Component
{
    /// <summary>Horizontal distance from the ghost within which the button is shown.</summary>
    public const float ShowDistance = 3f;

    public const float ScaleTime = 0.15f;

    private Node? cam;
    private UpgradeableSet? uSet;
    [Data] private Button? upgradeButtonTemplate;
    private Button? upgradeButton;

    /// <summary>The button is offered.</summary>
    public bool shouldShow;

    private Node? playerTransform;
    private Vector3 pos;
    private Tween? scalingTween;

    /// <summary>The button made for this set, once made.</summary>
    public Button? UpgradeButton => upgradeButton;

    /// <summary>The set this panel buys upgrades of.</summary>
    public UpgradeableSet? USet => uSet;

    /// <summary>Height above the set at which a screen-space button floats.</summary>
    [Data] private float screenHeight = 1.6f;

    private Canvas? screen;

    /// <summary>Looks of a price the player cannot pay: a grey button, the price in red.</summary>
    public static readonly Color UnaffordableButtonColor = new(0.54f, 0.53f, 0.6f);
    public static readonly Color UnaffordablePriceColor = new(1f, 0.3f, 0.37f);

    /// <summary>How long and how far (canvas units) the button shakes when pressed without the coins.</summary>
    public const float ShakeTime = 0.35f;
    public const float ShakeDistance = 18f;

    private CurrenciesManager? currencies;
    private Image? buttonImage;
    private Text? priceLabel;
    private Color buttonColor;
    private Color priceColor;
    private int shownAffordable = -1;
    private float shakeLeft;

    /// <summary>Whether the button shows a price the player can pay.</summary>
    public bool ShowsAffordable => shownAffordable == 1;

    /// <summary>The button is shaking off a press without the coins.</summary>
    public bool IsShaking => shakeLeft > 0f;

    public override void Awake()
    {
        cam = FindRig();
        screen = GetComponent<Canvas>();
    }

    private static Node? FindRig()
    {
        var rig = Node.FindFirst<GameManager>()?.cameraManager;
        return Alive(rig) ? rig.Node : null;
    }

    /// <summary>Makes the price button for a set, or hides the panel when the set offers none.</summary>
    public void SetUpgradeableSet(UpgradeableSet set, int price, bool shouldShowUI)
    {
        shouldShow = shouldShowUI;
        if (!shouldShow)
        {
            Node.SetActive(false);
            return;
        }
        uSet = set;
        if (upgradeButtonTemplate is null)
        {
            Runtime.Current.Log.Warning($"The price panel '{Name}' has no button template; its set cannot be bought.");
            return;
        }
        upgradeButton = Objects.Instantiate(upgradeButtonTemplate, Node);
        var label = upgradeButton.GetComponentInChildren<Text>(includeInactive: true);
        if (label is not null) label.text = price.ToString(CultureInfo.InvariantCulture);
        upgradeButton.onClick.AddListener(UpgradeSet);
        priceLabel = label;
        buttonImage = upgradeButton.GetComponent<Image>();
        if (buttonImage is not null) buttonColor = buttonImage.color;
        if (priceLabel is not null) priceColor = priceLabel.color;
        ShowAffordable();
    }

    public override void Update()
    {
        if (!shouldShow) return;
        if (!Alive(playerTransform))
        {
            var ghost = Node.FindFirst<GameManager>()?.currentMainCharacter;
            playerTransform = Alive(ghost) ? ghost.Node : null;
        }
        if (!Alive(cam)) cam = FindRig();
        ShowAffordable();
        if (shakeLeft > 0f) shakeLeft = MathF.Max(0f, shakeLeft - Time.DeltaTime);
        // A panel with its own canvas is drawn on the screen: its button follows the set there.
        var anchor = Alive(screen) && Node.Parent is not null ? Node.Parent.Position : Node.Position;
        if (Alive(screen)) PlaceOnScreen(anchor);
        else if (Alive(cam)) Node.LookAt(cam.Position, cam.Up);
        if (!Alive(playerTransform)) return;

        var player = playerTransform.Position;
        pos = anchor with { Y = player.Y };
        ScaleButton(Vector3.Distance(player, pos) > ShowDistance ? 0f : 1f);
    }

    private void PlaceOnScreen(Vector3 anchor)
    {
        var view = Camera.Main;
        var rect = Alive(upgradeButton) ? upgradeButton.GetComponent<RectTransform>() : null;
        if (view is null || rect is null || screen is null) return;
        var at = view.WorldToScreenPoint(anchor + new Vector3(0f, screenHeight, 0f));
        float s = screen.scaleFactor;
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.anchoredPosition = at.Z > 0f && s > 0f ? new Vector2(at.X / s + ShakeOffset(), at.Y / s) : new Vector2(-10000f, -10000f);
    }

    private void ScaleButton(float target)
    {
        if (!Alive(upgradeButton)) return;
        if (scalingTween is not null && scalingTween.IsPlaying) return;
        scalingTween?.Kill();
        var node = upgradeButton.Node;
        // Already there: no tween to run.
        if (node.LocalScale == new Vector3(target))
        {
            scalingTween = null;
            return;
        }
        scalingTween = node.TweenScale(target, ScaleTime).SetEase(target == 0f ? Ease.InSine : Ease.OutBack);
    }

    /// <summary>The price button: buys the set's next level, or shakes when the coins are too few.</summary>
    public void UpgradeSet()
    {
        if (!Alive(uSet)) return;
        if (!CanAfford())
        {
            Shake();
            return;
        }
        uSet.UpgradeCurrentSet();
    }

    private bool CanAfford()
    {
        // Looked up once, not on every frame the button shows.
        if (!Alive(currencies)) currencies = Node.FindFirst<GameManager>()?.currenciesManager;
        return Alive(uSet) && Alive(currencies) && currencies.currentCoins >= uSet.Price;
    }

    // Greyed with a red price while the coins are too few; restyled only when that changes.
    private void ShowAffordable()
    {
        if (!Alive(upgradeButton)) return;
        int affordable = CanAfford() ? 1 : 0;
        if (affordable == shownAffordable) return;
        shownAffordable = affordable;
        if (Alive(buttonImage)) buttonImage.color = affordable == 1 ? buttonColor : UnaffordableButtonColor;
        if (Alive(priceLabel)) priceLabel.color = affordable == 1 ? priceColor : UnaffordablePriceColor;
    }

    private void Shake()
    {
        shakeLeft = ShakeTime;
        // A button in the world has no screen placement to add the shake to: its node shakes.
        if (!Alive(screen) && Alive(upgradeButton)) upgradeButton.Node.TweenShakePosition(ShakeTime, new Vector3(0.08f, 0f, 0f));
    }

    // Side to side, dying away.
    private float ShakeOffset()
    {
        if (shakeLeft <= 0f) return 0f;
        float t = ShakeTime - shakeLeft;
        return MathF.Sin(t * 55f) * ShakeDistance * (shakeLeft / ShakeTime);
    }
}
