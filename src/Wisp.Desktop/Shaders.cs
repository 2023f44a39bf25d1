/*
 * Supplies GLSL 3.30 source text as constants, to be compiled when the program runs. LitVertex and
 * LitFragment pair up through fragPosition, fragTexCoord and fragNormal, so an output renamed in
 * one must be renamed in the other; uniform names are likewise a contract with the code that sets
 * them. In LitVertex, hullMode 1 pushes along the normal, while 2 pushes along the model's
 * normalised axes by the sign of each coordinate, so a box's corners stay joined whatever its
 * scale. BlurFragment blurs along one direction per pass, and its weights sum to 0.999, which
 * nearly keeps the brightness.
 */
namespace Wisp.Desktop;

/// <summary>The GLSL sources of the drawing: the lit surface shader and the bloom blur.</summary>
internal static class Shaders
{
    /// <summary>
    /// LitFragment spells this number out as the literal 8 in its three point arrays, because its
    /// text is not interpolated. Change them together, and keep pointCount within 0 to 8 so the
    /// loop stays inside the arrays.
    /// </summary>
    public const int MaxPointLights = 8;

    // Positions arrive in the drawing's (mirrored) space; hulls push vertices outwards for outlines.
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform mat4 matNormal;
        uniform int hullMode;
        uniform float hullWidth;
        uniform vec2 texOffset;
        uniform vec2 texScale;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            if (hullMode == 1) world.xyz += n * hullWidth;
            else if (hullMode == 2)
            {
                vec3 s = sign(vertexPosition);
                world.xyz += (normalize(matModel[0].xyz) * s.x + normalize(matModel[1].xyz) * s.y + normalize(matModel[2].xyz) * s.z) * hullWidth;
            }
            fragPosition = world.xyz;
            fragNormal = n;
            fragTexCoord = vertexTexCoord * texScale + texOffset;
            gl_Position = matProjection * matView * world;
        }
        """;

    /// <summary>
    /// Unlit surfaces return before any lighting. sunDirection is the way the light travels, hence
    /// the minus, and must have unit length. The wrap gives full sun at a dot of 1, about 0.23
    /// side-on (0.3 / 1.3) and none from -0.3 down. A point light fades by the square of the
    /// remaining range: at half range a surface facing it gets 0.25 of the colour, one side-on 0.1,
    /// and nothing at the full range, which must be above zero.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform int unlit;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPosition;
        uniform int pointCount;
        uniform vec3 pointPosition[8];
        uniform vec3 pointColor[8];
        uniform float pointRange[8];
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * baseColor;
            if (unlit == 1) { finalColor = vec4(albedo.rgb + emission, albedo.a); return; }
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            // Soft, wrapped light keeps shapes readable and pastel rather than harsh.
            vec3 light = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            float sun = max((dot(n, -sunDirection) + 0.3) / 1.3, 0.0);
            light += sunColor * sun;
            for (int i = 0; i < pointCount; i++)
            {
                vec3 toLight = pointPosition[i] - fragPosition;
                float d = length(toLight);
                float fall = clamp(1.0 - d / pointRange[i], 0.0, 1.0);
                light += pointColor[i] * fall * fall * max(dot(n, toLight / max(d, 0.0001)) * 0.6 + 0.4, 0.0);
            }
            vec3 v = normalize(viewPosition - fragPosition);
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.18;
            vec3 c = albedo.rgb * light + albedo.rgb * rim + emission;
            finalColor = vec4(c, albedo.a);
        }
        """;

    // Bloom: the emissive picture is blurred in two directions and added over the scene.
    public const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 direction;
        out vec4 finalColor;
        void main()
        {
            vec3 sum = texture(texture0, fragTexCoord).rgb * 0.227;
            sum += texture(texture0, fragTexCoord + direction * 1.384).rgb * 0.316;
            sum += texture(texture0, fragTexCoord - direction * 1.384).rgb * 0.316;
            sum += texture(texture0, fragTexCoord + direction * 3.230).rgb * 0.070;
            sum += texture(texture0, fragTexCoord - direction * 3.230).rgb * 0.070;
            finalColor = vec4(sum, 1.0);
        }
        """;
}
