using Wisp.Engine.Core;

namespace Wisp.Engine.UI;

/// <summary>
/// A text label. The font is a font resource name; the run's interface can substitute fonts by name
/// (a language whose script needs another font swaps every label at once) or a label can be given
/// another font directly.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";

    /// <summary>Font resource name.</summary>
    public string font = "Default";

    /// <summary>Size in canvas units.</summary>
    public int fontSize = 36;

    public TextAnchor alignment = TextAnchor.UpperLeft;

    /// <summary>The font to draw with after the run's substitutions.</summary>
    public string DrawFont => Runtime.HasCurrent && Runtime.Current.GetService<UISystem>() is { } ui ? ui.SubstituteFont(font) : font;
}
