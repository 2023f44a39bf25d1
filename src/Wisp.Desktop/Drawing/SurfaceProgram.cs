using Raylib_cs;

namespace Wisp.Desktop.Drawing;

/// <summary>
/// One compiled variant of the surface shader (a point-light count lit per pixel or per vertex,
/// textured or not, lit or unlit, or only the glow for the bloom)
/// with its uniform locations. The frame's camera and lights are sent to it the first time it is used
/// in a frame.
/// </summary>
internal sealed unsafe class SurfaceProgram : IDisposable
{
    private readonly Shader _shader;
    private readonly int _locView, _locProjection, _locEye;
    private readonly int _locSunDir, _locSunColor, _locSky, _locGround, _locPointPos, _locPointColor, _locPointRange;

    public SurfaceProgram(int points, bool pixelPoints, bool textured, bool unlit, bool glow)
    {
        Points = unlit || glow ? 0 : points;
        _shader = Shaders.Load(Shaders.SurfaceVertex(points, pixelPoints, textured, unlit, glow), Shaders.SurfaceFragment(points, pixelPoints, textured, unlit, glow));
        _locView = Raylib.GetShaderLocation(_shader, "matView");
        _locProjection = Raylib.GetShaderLocation(_shader, "matProjection");
        _locEye = Raylib.GetShaderLocation(_shader, "viewPosition");
        _locSunDir = Raylib.GetShaderLocation(_shader, "sunDirection");
        _locSunColor = Raylib.GetShaderLocation(_shader, "sunColor");
        _locSky = Raylib.GetShaderLocation(_shader, "skyAmbient");
        _locGround = Raylib.GetShaderLocation(_shader, "groundAmbient");
        _locPointPos = Raylib.GetShaderLocation(_shader, "pointPosition");
        _locPointColor = Raylib.GetShaderLocation(_shader, "pointColor");
        _locPointRange = Raylib.GetShaderLocation(_shader, "pointRange");
    }

    public int Points { get; }

    /// <summary>Whether it compiled (Raylib falls back to its default shader when not).</summary>
    public bool Ready => _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>The frame whose uniforms it holds.</summary>
    public int Frame { get; private set; } = -1;

    /// <summary>Which of the frame's point lights it holds (bit n: light n).</summary>
    public int Lights { get; private set; } = -1;

    private readonly Vector3[] _positions = new Vector3[Shaders.MaxPointLights];
    private readonly Vector3[] _colors = new Vector3[Shaders.MaxPointLights];
    private readonly float[] _ranges = new float[Shaders.MaxPointLights];

    /// <summary>Makes it the current program.</summary>
    public void Use() => Rlgl.EnableShader(_shader.Id);

    /// <summary>Sends the frame's camera and the lights in <paramref name="lights"/>, in their order (the program must be in use).</summary>
    public void SetFrame(int frame, FrameUniforms u, int lights)
    {
        if (Frame == frame)
        {
            SetLights(u, lights);
            return;
        }
        Frame = frame;
        Rlgl.SetUniformMatrix(_locView, u.View);
        Rlgl.SetUniformMatrix(_locProjection, u.Projection);
        Vec3(_locEye, u.Eye);
        Vec3(_locSunDir, u.SunDirection);
        Vec3(_locSunColor, u.SunColor);
        Vec3(_locSky, u.Sky);
        Vec3(_locGround, u.Ground);
        SetLights(u, lights);
    }

    private void SetLights(FrameUniforms u, int lights)
    {
        Lights = lights;
        if (Points == 0) return;
        int n = 0;
        for (int i = 0; i < u.PointCount && n < Points; i++)
        {
            if ((lights & (1 << i)) == 0) continue;
            _positions[n] = u.PointPositions[i];
            _colors[n] = u.PointColors[i];
            _ranges[n] = u.PointRanges[i];
            n++;
        }
        fixed (Vector3* p = _positions) Rlgl.SetUniform(_locPointPos, p, (int)ShaderUniformDataType.Vec3, Points);
        fixed (Vector3* c = _colors) Rlgl.SetUniform(_locPointColor, c, (int)ShaderUniformDataType.Vec3, Points);
        fixed (float* r = _ranges) Rlgl.SetUniform(_locPointRange, r, (int)ShaderUniformDataType.Float, Points);
    }

    private static void Vec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose() => Raylib.UnloadShader(_shader);
}
