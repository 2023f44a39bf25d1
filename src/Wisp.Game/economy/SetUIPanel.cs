using System.Globalization;

namespace Wisp.Game;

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
        rect.anchoredPosition = at.Z > 0f && s > 0f ? new Vector2(at.X / s, at.Y / s) : new Vector2(-10000f, -10000f);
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

    /// <summary>The price button: buys the set's next level.</summary>
    public void UpgradeSet()
    {
        if (Alive(uSet)) uSet.UpgradeCurrentSet();
    }
}
