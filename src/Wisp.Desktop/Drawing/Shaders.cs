using System.Runtime.InteropServices;
using Raylib_cs;

namespace Wisp.Desktop.Drawing;

/// <summary>
/// The GLSL sources of the drawing: the instanced surface shader (lit, unlit or outline hull per
/// instance) and the bloom passes.
/// </summary>
internal static class Shaders
{
    public const int MaxPointLights = 8;

    /// <summary>Compiles a shader; without a vertex source Raylib's own one is used.</summary>
    public static unsafe Shader Load(string? vertex, string fragment)
    {
        nint vs = vertex is null ? 0 : Marshal.StringToCoTaskMemUTF8(vertex);
        nint fs = Marshal.StringToCoTaskMemUTF8(fragment);
        try
        {
            return Raylib.LoadShaderFromMemory((sbyte*)vs, (sbyte*)fs);
        }
        finally
        {
            if (vs != 0) Marshal.FreeCoTaskMem(vs);
            Marshal.FreeCoTaskMem(fs);
        }
    }

    /// <summary>First attribute location of the per-instance data (a matrix, then four vectors).</summary>
    public const int InstanceLocation = 8;

    // The surface shader is compiled in variants: a software renderer runs both sides of every branch
    // and is slow to loop over uniform arrays of unknown length, so the number of point lights, where
    // they are lit (per pixel for big things, per vertex for small ones), the texture and the unlit
    // hull are fixed per program. Sun, sky and rim light are always lit per vertex.
    // Positions arrive in the drawing's (mirrored) space. The normal goes through the cofactors of the
    // instance matrix, which is exact for any scale; hulls push vertices outwards for outlines.
    private const string SurfaceVertexBody = """
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 8) in vec4 instanceColumn0;
        layout(location = 9) in vec4 instanceColumn1;
        layout(location = 10) in vec4 instanceColumn2;
        layout(location = 11) in vec4 instanceColumn3;
        layout(location = 12) in vec4 instanceColor;
        layout(location = 13) in vec4 instanceEmission;
        layout(location = 14) in vec4 instanceTexture;
        layout(location = 15) in vec4 instanceHull;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPosition;
        #if POINTS > 0
        uniform vec3 pointPosition[POINTS];
        uniform vec3 pointColor[POINTS];
        uniform float pointRange[POINTS];
        #endif
        // Without a texture or per-pixel lights the vertex works out the whole colour: fewer
        // values to interpolate, and a fragment stage that only copies.
        #define SIMPLE (GLOW || (!PIXEL_POINTS && !TEXTURED))
        #if PIXEL_POINTS
        out vec3 fragPosition;
        out vec3 fragNormal;
        #endif
        #if TEXTURED
        out vec2 fragTexCoord;
        #endif
        #if SIMPLE
        out vec4 fragShade;
        #else
        out vec3 fragLight;
        flat out vec4 fragColor;
        flat out vec4 fragEmission;
        #endif
        void main()
        {
            mat4 model = mat4(instanceColumn0, instanceColumn1, instanceColumn2, instanceColumn3);
            vec3 c0 = model[0].xyz, c1 = model[1].xyz, c2 = model[2].xyz;
            vec3 x12 = cross(c1, c2);
            vec3 n = x12 * vertexNormal.x + cross(c2, c0) * vertexNormal.y + cross(c0, c1) * vertexNormal.z;
            n = normalize(n) * sign(dot(c0, x12));
            vec4 world = model * vec4(vertexPosition, 1.0);
        #if UNLIT
            if (instanceHull.x > 1.5)
            {
                vec3 s = sign(vertexPosition);
                world.xyz += (normalize(c0) * s.x + normalize(c1) * s.y + normalize(c2) * s.z) * instanceHull.y;
            }
            else world.xyz += n * instanceHull.y;
            vec3 light = vec3(1.0);
        #else
            // Soft, wrapped light keeps shapes readable and pastel rather than harsh.
            vec3 light = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            light += sunColor * max((dot(n, -sunDirection) + 0.3) / 1.3, 0.0);
            float edge = 1.0 - max(dot(n, normalize(viewPosition - world.xyz)), 0.0);
            light += vec3(edge * edge * edge * 0.18);
        #if POINTS > 0 && !PIXEL_POINTS
            for (int i = 0; i < POINTS; i++)
            {
                vec3 toLight = pointPosition[i] - world.xyz;
                float d = length(toLight);
                float fall = clamp(1.0 - d / pointRange[i], 0.0, 1.0);
                light += pointColor[i] * fall * fall * max(dot(n, toLight / max(d, 0.0001)) * 0.6 + 0.4, 0.0);
            }
        #endif
        #endif
        #if PIXEL_POINTS
            fragPosition = world.xyz;
            fragNormal = n;
        #endif
        #if TEXTURED
            fragTexCoord = vertexTexCoord * instanceTexture.zw + instanceTexture.xy;
        #endif
            vec3 e = instanceEmission.rgb;
        #if GLOW
            // The bloom's picture: only what glows, in its emission's hue, as strongly as it passes the threshold.
            float strongest = max(e.r, max(e.g, e.b));
            fragShade = vec4(e / max(strongest, 0.0001) * clamp(strongest - GLOW_THRESHOLD, 0.0, 1.0) * instanceColor.a, 1.0);
        #elif SIMPLE
            fragShade = vec4(instanceColor.rgb * light + e, instanceColor.a);
        #else
            fragLight = light;
            fragColor = instanceColor;
            fragEmission = vec4(e, 0.0);
        #endif
            gl_Position = matProjection * (matView * world);
        }
        """;

    private const string SurfaceFragmentBody = """
        #define SIMPLE (GLOW || (!PIXEL_POINTS && !TEXTURED))
        #if PIXEL_POINTS
        in vec3 fragPosition;
        in vec3 fragNormal;
        #endif
        #if TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        #if SIMPLE
        in vec4 fragShade;
        #else
        in vec3 fragLight;
        flat in vec4 fragColor;
        flat in vec4 fragEmission;
        #endif
        #if PIXEL_POINTS
        uniform vec3 pointPosition[POINTS];
        uniform vec3 pointColor[POINTS];
        uniform float pointRange[POINTS];
        #endif
        out vec4 finalColor;
        void main()
        {
        #if SIMPLE
            finalColor = fragShade;
        #else
        #if TEXTURED
            vec4 albedo = texture(texture0, fragTexCoord) * fragColor;
        #else
            vec4 albedo = fragColor;
        #endif
            vec3 light = fragLight;
        #if PIXEL_POINTS
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            for (int i = 0; i < POINTS; i++)
            {
                vec3 toLight = pointPosition[i] - fragPosition;
                float d = length(toLight);
                float fall = clamp(1.0 - d / pointRange[i], 0.0, 1.0);
                light += pointColor[i] * fall * fall * max(dot(n, toLight / max(d, 0.0001)) * 0.6 + 0.4, 0.0);
            }
        #endif
        #if TEXTURED
            // A textured surface's glow lights its own picture (a lit screen) instead of washing it out white.
            finalColor = vec4(albedo.rgb * (light + fragEmission.rgb), albedo.a);
        #else
            finalColor = vec4(albedo.rgb * light + fragEmission.rgb, albedo.a);
        #endif
        #endif
        }
        """;

    /// <summary>The surface vertex shader of a variant (glow: only the emission, for the bloom).</summary>
    public static string SurfaceVertex(int points, bool pixelPoints, bool textured, bool unlit, bool glow) => Header(points, pixelPoints, textured, unlit, glow) + SurfaceVertexBody;

    /// <summary>The surface fragment shader of a variant.</summary>
    public static string SurfaceFragment(int points, bool pixelPoints, bool textured, bool unlit, bool glow) => Header(points, pixelPoints, textured, unlit, glow) + SurfaceFragmentBody;

    private static string Header(int points, bool pixelPoints, bool textured, bool unlit, bool glow)
    {
        if (glow)
        {
            points = 0;
            textured = false;
            unlit = true;
        }
        points = unlit ? 0 : Math.Clamp(points, 0, MaxPointLights);
        return "#version 330\n"
            + "#define POINTS " + points.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n"
            + "#define PIXEL_POINTS " + (pixelPoints && points > 0 ? "1" : "0") + "\n"
            + "#define TEXTURED " + (textured ? "1" : "0") + "\n"
            + "#define UNLIT " + (unlit ? "1" : "0") + "\n"
            + "#define GLOW " + (glow ? "1" : "0") + "\n"
            + "#define GLOW_THRESHOLD " + SceneRenderer.GlowThreshold.ToString("0.0##", System.Globalization.CultureInfo.InvariantCulture) + "\n";
    }

    // Bloom, step 2 (the first draws the glowing surfaces small): a soft blur in one pass, nine bilinear taps weighted 1-2-1 each way.
    public const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        void main()
        {
            vec3 sum = vec3(0.0);
            for (int y = -1; y <= 1; y++)
                for (int x = -1; x <= 1; x++)
                {
                    float w = (2.0 - abs(float(x))) * (2.0 - abs(float(y)));
                    sum += texture(texture0, fragTexCoord + texel * vec2(float(x), float(y)) * 2.5).rgb * w;
                }
            finalColor = vec4(sum / 16.0, 1.0);
        }
        """;

    // Bloom, step 3: the blurred glow added over the scene.
    public const string BloomCompositeFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float intensity;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(texture(texture0, fragTexCoord).rgb * (0.6 * intensity), 1.0);
        }
        """;
}
