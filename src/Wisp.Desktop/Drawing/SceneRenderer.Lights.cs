/*
 * Picks the frame's sun and up to eight point lights, and writes them with the ambient colours
 * into the shader uniforms. SetLights also keeps the point lights' unmirrored world positions and
 * ranges, under the same indices as in the uniforms. LightsReaching tests surface spheres against
 * that copy during gathering, so Prepare calls SetLights before Gather.
 */
using Wisp.Engine.Rendering;
using RColor = Raylib_cs.Color;

namespace Wisp.Desktop.Drawing;

// The scene's lights into the frame uniforms.
internal sealed unsafe partial class SceneRenderer
{
    // ---- Lights ----

    // The frame's point lights in the world, for the test of which surfaces they reach.
    private readonly Vector3[] _lightWorld = new Vector3[Shaders.MaxPointLights];
    private readonly float[] _lightRange = new float[Shaders.MaxPointLights];
    /// <summary>
    /// Array entries from this index on may be left over from earlier frames.
    /// </summary>
    private int _lightCount;

    /// <summary>The point lights whose range reaches into a sphere (bit n: light n); a light adds nothing past its range.</summary>
    private byte LightsReaching(Vector3 centre, float radius)
    {
        // One bit per light: the byte returned holds exactly MaxPointLights (8) of them.
        int mask = 0;
        for (int i = 0; i < _lightCount; i++)
        {
            float reach = _lightRange[i] + radius;
            // Squared to spare a root: range 5 and radius 1 reach a centre 5.5 away, as 30.25 <
            // 36.
            if (Vector3.DistanceSquared(centre, _lightWorld[i]) < reach * reach) mask |= 1 << i;
        }
        return (byte)mask;
    }

    private void SetLights(RenderSettings settings, FrameUniforms frame)
    {
        Light? sun = null;
        int points = 0;
        var lights = Light.All;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsActiveAndEnabled) continue;
            if (l.type == LightType.Directional)
            {
                // The strongest directional light wins; on a tie, the earlier in the list.
                if (sun is null || l.intensity > sun.intensity) sun = l;
            }
            else if (points < Shaders.MaxPointLights && l.intensity > 0f && l.range > 0f)
            {
                frame.PointPositions[points] = ToRl(l.Node.Position);
                frame.PointColors[points] = Rgb(l.color) * (l.intensity * settings.globalLightIntensity);
                frame.PointRanges[points] = MathF.Max(l.range, 0.01f);
                _lightWorld[points] = l.Node.Position;
                _lightRange[points] = frame.PointRanges[points];
                points++;
            }
        }
        frame.PointCount = points;
        _lightCount = points;
        var sunDir = sun is null ? Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f)) : sun.Node.Forward;
        var sunColor = sun is null ? new Vector3(0.55f) : Rgb(sun.color) * (sun.intensity * 0.6f);
        // Ambient keeps at least a quarter of its strength when global intensity falls to 0, while
        // sun and point lights go black.
        float amb = settings.ambientIntensity * MathF.Max(0.25f, settings.globalLightIntensity);
        frame.SunDirection = ToRl(sunDir);
        frame.SunColor = sunColor * settings.globalLightIntensity;
        frame.Sky = Rgb(settings.ambientColor) * amb * 0.8f;
        frame.Ground = Rgb(settings.groundColor) * amb * 0.8f;
    }
}
