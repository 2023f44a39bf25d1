using Wisp.Engine.Core;

namespace Wisp.Engine.UI;

/// <summary>Base of drawn interface elements: a colour with alpha and whether it catches touches.</summary>
public abstract class Graphic : Component
{
    /// <summary>Colour and alpha; the drawn colour also takes the button tint and canvas-group alpha.</summary>
    public Color color = Color.White;

    /// <summary>Whether touches hit this element (and are blocked from what lies beneath).</summary>
    public bool raycastTarget = true;

    private RectTransform? _rect;

    /// <summary>Set by the selectable that tints this graphic.</summary>
    internal Selectable? TintedBy;

    public RectTransform rectTransform => _rect ??= Node.GetComponent<RectTransform>() ?? Node.AddComponent<RectTransform>();

    public override void Awake() => _ = rectTransform;

    /// <summary>Alpha of <see cref="color"/>, settable alone (fades).</summary>
    public float alpha
    {
        get => color.A;
        set => color = color with { A = value };
    }

    /// <summary>The colour to draw: own colour × the tint of a selectable using it × the alpha of enclosing canvas groups.</summary>
    public Color DrawColor
    {
        get
        {
            var c = color;
            if (TintedBy is { } s && EngineObject.Alive(s))
            {
                var t = s.CurrentTint;
                c = new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A);
            }
            return c with { A = c.A * CanvasGroup.AlphaAt(Node) };
        }
    }

    /// <summary>Corners in world space (screen pixels under a screen-space canvas).</summary>
    public void GetWorldCorners(Span<Vector3> corners) => rectTransform.GetWorldCorners(corners);

    /// <summary>Whether the element would catch a touch at a screen point (ignoring what lies above it).</summary>
    public bool IsRaycastHit(Vector2 screenPoint) =>
        raycastTarget && IsActiveAndEnabled && CanvasGroup.BlocksAt(Node)
        && RectTransformUtility.RectangleContainsScreenPoint(rectTransform, screenPoint);
}
