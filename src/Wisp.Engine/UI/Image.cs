using Wisp.Engine.Core;

namespace Wisp.Engine.UI;

/// <summary>A rectangle drawn in a colour or with a sprite, optionally partly filled or with rounded corners.</summary>
public sealed class Image : Graphic
{
    /// <summary>Sprite resource name; none draws the plain colour.</summary>
    public string? sprite;

    /// <summary>Portion drawn, 0..1 (1: all of it).</summary>
    public float fillAmount = 1f;

    public ImageFillMethod fillMethod = ImageFillMethod.Horizontal;

    /// <summary>Corner radius in canvas units for panels; 0 is square.</summary>
    public float cornerRadius;

    /// <summary>Keep the sprite's aspect inside the rectangle.</summary>
    public bool preserveAspect;

    /// <summary>Fill amount clamped to 0..1, as drawn.</summary>
    public float DrawnFill => MathUtil.Clamp01(fillAmount);
}
