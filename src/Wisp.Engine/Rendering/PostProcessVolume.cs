using Wisp.Engine.Core;

namespace Wisp.Engine.Rendering;

/// <summary>
/// The post-processing switch: while one is active and enabled in the scene, emissive colours
/// bloom (glow past their edges) at <see cref="bloomIntensity"/>.
/// </summary>
public sealed class PostProcessVolume : Component
{
    public bool bloom = true;
    public float bloomIntensity = 1f;

    private static readonly List<PostProcessVolume> EnabledVolumes = new();

    static PostProcessVolume() => StaticState.Register(() => EnabledVolumes.Clear());

    public override void OnEnable() => EnabledVolumes.Add(this);

    public override void OnDisable() => EnabledVolumes.Remove(this);

    /// <summary>Bloom strength to draw with this frame; 0 when no volume asks for bloom.</summary>
    public static float ActiveBloom
    {
        get
        {
            float best = 0f;
            foreach (var v in EnabledVolumes)
                if (v.bloom && v.IsActiveAndEnabled && v.bloomIntensity > best) best = v.bloomIntensity;
            return best;
        }
    }
}
