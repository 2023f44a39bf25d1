using Wisp.Engine.Core;

namespace Wisp.Engine.Rendering;

/// <summary>
/// The scene-wide outline switch (it sits on the camera rig). While one exists, outlines are drawn
/// only if one is enabled; a scene without any draws them.
/// </summary>
public sealed class OutlineEffect : Component
{
    private static readonly List<OutlineEffect> Existing = new();

    static OutlineEffect() => StaticState.Register(() => Existing.Clear());

    public override void Awake() => Existing.Add(this);

    public override void OnDestroy() => Existing.Remove(this);

    /// <summary>Whether the drawing shows outlines now.</summary>
    public static bool OutlinesOn
    {
        get
        {
            if (Existing.Count == 0) return true;
            foreach (var e in Existing)
                if (e.IsActiveAndEnabled) return true;
            return false;
        }
    }
}
