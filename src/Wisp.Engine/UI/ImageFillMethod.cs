namespace Wisp.Engine.UI;

/// <summary>How an image is cut by its fill amount.</summary>
public enum ImageFillMethod
{
    /// <summary>Fills from the left edge.</summary>
    Horizontal,

    /// <summary>Fills from the bottom edge.</summary>
    Vertical,

    /// <summary>Fills clockwise from the top.</summary>
    Radial360,
}
