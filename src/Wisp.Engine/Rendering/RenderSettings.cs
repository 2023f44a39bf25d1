using Wisp.Engine.Core;

namespace Wisp.Engine.Rendering;

/// <summary>
/// The run's global lighting: ambient colour and intensity and a multiplier on every light
/// (effects dim or brighten the whole scene through it). One per run, a service of the runtime.
/// </summary>
public sealed class RenderSettings
{
    public Color ambientColor = new(0.62f, 0.64f, 0.75f);
    public float ambientIntensity = 1f;

    /// <summary>Multiplies the intensity of every light.</summary>
    public float globalLightIntensity = 1f;

    /// <summary>Colour of the ground half of the ambient (the sky half is <see cref="ambientColor"/>).</summary>
    public Color groundColor = new(0.45f, 0.42f, 0.48f);

    /// <summary>The current run's settings.</summary>
    public static RenderSettings Current => Runtime.Current.Service<RenderSettings>();
}
