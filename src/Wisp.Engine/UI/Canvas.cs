using Wisp.Engine.Core;

namespace Wisp.Engine.UI;

/// <summary>
/// A screen-space interface root. Its rectangle covers the screen in canvas units: the reference
/// resolution is 1080 × 1920 (portrait) and by default the canvas matches the screen's width, so
/// one canvas unit is screen width / 1080 pixels and taller or shorter phones gain or lose height
/// rather than squeezing the layout sideways. World space under it is screen pixels.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Layout size the interface is authored for.</summary>
    public Vector2 referenceResolution = new(1080f, 1920f);

    /// <summary>0 scales by width (the default for portrait phones), 1 by height; values between blend logarithmically.</summary>
    public float matchWidthOrHeight;

    /// <summary>Canvases with a higher order draw on top and are hit first.</summary>
    public int sortOrder;

    private RectTransform? _rect;

    /// <summary>The canvas's own rectangle transform.</summary>
    public RectTransform rectTransform => _rect ??= Node.GetComponent<RectTransform>() ?? Node.AddComponent<RectTransform>();

    /// <summary>Screen pixels per canvas unit for the current screen size.</summary>
    public float scaleFactor
    {
        get
        {
            var screen = Runtime.Current.Input.ScreenSize;
            if (screen.X <= 0 || screen.Y <= 0 || referenceResolution.X <= 0 || referenceResolution.Y <= 0) return 1f;
            float m = MathUtil.Clamp01(matchWidthOrHeight);
            if (m == 0f) return screen.X / referenceResolution.X;
            if (m == 1f) return screen.Y / referenceResolution.Y;
            float logW = MathF.Log2(screen.X / referenceResolution.X);
            float logH = MathF.Log2(screen.Y / referenceResolution.Y);
            return MathF.Pow(2f, logW + (logH - logW) * m);
        }
    }

    /// <summary>True when no canvas sits above this one; nested canvases are laid out like any rectangle.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var n = Node.Parent; n is not null; n = n.Parent)
                if (n.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    public override void Awake()
    {
        rectTransform.OwnCanvas = this;
        rectTransform.Sync();
    }

    public override void OnEnable() => Runtime.Current.Service<UISystem>().AddCanvas(this);

    public override void OnDisable()
    {
        if (Runtime.HasCurrent) Runtime.Current.GetService<UISystem>()?.RemoveCanvas(this);
    }

    public override void OnDestroy()
    {
        if (_rect is not null && ReferenceEquals(_rect.OwnCanvas, this)) _rect.OwnCanvas = null;
    }

    /// <summary>Places the root node over the screen: centred, unrotated, scaled by the scale factor.</summary>
    internal void LayOutRoot(RectTransform rt, out Vector2 size)
    {
        var screen = Runtime.Current.Input.ScreenSize;
        float s = scaleFactor;
        size = screen / s;
        var node = rt.Node;
        node.Rotation = Quaternion.Identity;
        node.LocalScale = new Vector3(s, s, s);
        node.Position = new Vector3(screen.X * 0.5f, screen.Y * 0.5f, 0f);
    }
}
