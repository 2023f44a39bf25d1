using Wisp.Engine.Core;
using Wisp.Engine.UI;

namespace Wisp.Engine.Services;

/// <summary>
/// The ad network's own screens as interface widgets: a veil over the game while an ad card or the
/// consent dialog shows, the card's close button once it may close, and the dialog's two answers.
/// They are buttons of the run's interface like any other, so a tap reaches them through the input
/// model in every host (a recording replays them, a headless test taps them). The desktop draws
/// the cards' look over them.
/// </summary>
public sealed class AdNetworkScreen
{
    /// <summary>Above every canvas of the game.</summary>
    public const int SortOrder = 32000;

    private static readonly Color Invisible = new(1f, 1f, 1f, 0f);

    private readonly AdNetwork _ads;
    private Node? _root;
    private Button? _veil, _close, _accept, _decline;

    internal AdNetworkScreen(AdNetwork ads) => _ads = ads;

    /// <summary>The card's close button (null until an ad first shows).</summary>
    public Button? CloseButton => _close;

    /// <summary>The consent dialog's "Yes" (null until the dialog first shows).</summary>
    public Button? AcceptButton => _accept;

    /// <summary>The consent dialog's "No" (null until the dialog first shows).</summary>
    public Button? DeclineButton => _decline;

    /// <summary>Where the ad card's close button is, in picture pixels (y down).</summary>
    public static Rect CloseRect(float width, float height)
    {
        float size = width * 0.11f;
        return new Rect(width - size * 1.4f, size * 0.6f, size, size);
    }

    /// <summary>Where the consent dialog's accept button is, in picture pixels (y down).</summary>
    public static Rect AcceptRect(float width, float height) => new(width * 0.52f, height * 0.5f + width * 0.1f, width * 0.3f, width * 0.13f);

    /// <summary>Where the consent dialog's decline button is, in picture pixels (y down).</summary>
    public static Rect DeclineRect(float width, float height) => new(width * 0.18f, height * 0.5f + width * 0.1f, width * 0.3f, width * 0.13f);

    /// <summary>Shows the widgets the network's state asks for and lays them out on the current screen; a frame step.</summary>
    internal void Sync()
    {
        var ad = _ads.Overlay;
        var form = ad is null ? _ads.ConsentManager.VisibleForm : null;
        bool wanted = ad is not null || form is not null;
        if (!wanted)
        {
            if (EngineObject.Alive(_root) && _root.ActiveSelf) _root.SetActive(false);
            return;
        }
        if (!EngineObject.Alive(_root)) Build();
        // Awake first: a rectangle laid out before its Awake would be placed again from its defaults.
        if (!_root!.ActiveSelf) _root.SetActive(true);
        var screen = Runtime.Current.Input.ScreenSize;
        float w = MathF.Max(1f, screen.X), h = MathF.Max(1f, screen.Y);
        Show(_close!, ad is { CanClose: true }, CloseRect(w, h), w, h);
        Show(_accept!, form is not null, AcceptRect(w, h), w, h);
        Show(_decline!, form is not null, DeclineRect(w, h), w, h);
    }

    private void Build()
    {
        _root = new Node("Ad Network Screen");
        _root.SetActive(false);
        var canvas = _root.AddComponent<Canvas>();
        canvas.sortOrder = SortOrder;
        _root.DontDestroyOnLoad();
        // The veil is a button that does nothing: a touch on it belongs to the interface, not the game.
        _veil = Widget("Veil");
        Place(_veil, Vector2.Zero, Vector2.One);
        _close = Widget("Close");
        _close.onClick.AddListener(() => _ads.Close());
        _accept = Widget("Yes");
        _accept.onClick.AddListener(() => _ads.ConsentManager.VisibleForm?.Answer(true));
        _decline = Widget("No");
        _decline.onClick.AddListener(() => _ads.ConsentManager.VisibleForm?.Answer(false));
    }

    private Button Widget(string name)
    {
        var node = new Node(name, _root!);
        node.AddComponent<RectTransform>();
        node.AddComponent<Image>().color = Invisible;
        return node.AddComponent<Button>();
    }

    private static void Show(Button button, bool visible, Rect pixels, float width, float height)
    {
        if (button.Node.ActiveSelf != visible) button.Node.SetActive(visible);
        if (!visible) return;
        // Picture pixels (y down) to fractions of the screen (y up).
        Place(button, new Vector2(pixels.X / width, 1f - (pixels.Y + pixels.Height) / height),
            new Vector2((pixels.X + pixels.Width) / width, 1f - pixels.Y / height));
    }

    private static void Place(Button button, Vector2 min, Vector2 max)
    {
        var rt = button.Node.GetComponent<RectTransform>()!;
        if (rt.anchorMin == min && rt.anchorMax == max) return;
        rt.anchorMin = min;
        rt.anchorMax = max;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
    }
}
