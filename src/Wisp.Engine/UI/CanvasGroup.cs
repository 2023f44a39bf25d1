using Wisp.Engine.Core;

namespace Wisp.Engine.UI;

/// <summary>Fades, disables or lets touches through a whole subtree of the interface.</summary>
public sealed class CanvasGroup : Component
{
    /// <summary>Alpha multiplied into every graphic below.</summary>
    public float alpha = 1f;

    /// <summary>When false, selectables below cannot be used.</summary>
    public bool interactable = true;

    /// <summary>When false, graphics below do not catch touches.</summary>
    public bool blocksRaycasts = true;

    /// <summary>Product of the alphas of enabled groups on the node and its ancestors.</summary>
    internal static float AlphaAt(Node node)
    {
        float a = 1f;
        for (var n = node; n is not null; n = n.Parent)
            if (n.GetComponent<CanvasGroup>() is { } g && g.IsActiveAndEnabled) a *= MathUtil.Clamp01(g.alpha);
        return a;
    }

    internal static bool BlocksAt(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (n.GetComponent<CanvasGroup>() is { } g && g.IsActiveAndEnabled && !g.blocksRaycasts) return false;
        return true;
    }

    internal static bool InteractableAt(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (n.GetComponent<CanvasGroup>() is { } g && g.IsActiveAndEnabled && !g.interactable) return false;
        return true;
    }
}
