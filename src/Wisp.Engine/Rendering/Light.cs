using Wisp.Engine.Core;

namespace Wisp.Engine.Rendering;

/// <summary>
/// A light: directional (shines along its node's forward) or point (from its node, fading to zero at
/// <see cref="range"/>). The drawing uses the brightest directional light and the nearest point lights.
/// </summary>
public sealed class Light : Component
{
    public LightType type = LightType.Point;
    public Color color = Color.White;
    public float intensity = 1f;
    public float range = 10f;

    private static readonly List<Light> EnabledLights = new();

    static Light() => StaticState.Register(() => EnabledLights.Clear());

    /// <summary>Lights on active nodes with the component enabled, in the order they were enabled.</summary>
    public static IReadOnlyList<Light> All => EnabledLights;

    public override void OnEnable() => EnabledLights.Add(this);

    public override void OnDisable() => EnabledLights.Remove(this);
}
