namespace Wisp.Desktop;

/// <summary>
/// The surface shader's variants, compiled on first use, and the frame's camera and lights, which
/// each variant receives the first time it is used in a frame.
/// </summary>
internal sealed class SurfacePrograms : IDisposable
{
    private readonly SurfaceProgram?[] _programs = new SurfaceProgram?[(Shaders.MaxPointLights + 1) * 8 + 1];
    private int _frame;

    public SurfacePrograms()
    {
        // The plain lit variant is compiled at once, so a broken shader shows at start.
        Ready = Get(pixelPoints: false, textured: false, unlit: false).Ready;
    }

    /// <summary>Whether the surface shader compiled (the drawing is empty without it).</summary>
    public bool Ready { get; }

    /// <summary>The frame's camera and lights, to fill before drawing.</summary>
    public FrameUniforms Uniforms { get; } = new();

    /// <summary>Starts a frame: every variant takes the uniforms again on its next use.</summary>
    public void BeginFrame() => _frame++;

    /// <summary>The variant for the frame's point lights, in use and holding the frame's uniforms.</summary>
    public SurfaceProgram Use(bool pixelPoints, bool textured, bool unlit, bool glow = false)
    {
        var program = glow ? GlowProgram() : Get(pixelPoints, textured, unlit);
        program.Use();
        if (program.Frame != _frame) program.SetFrame(_frame, Uniforms);
        return program;
    }

    // The bloom's variant: one, whatever the lights.
    private SurfaceProgram GlowProgram() => _programs[^1] ??= new SurfaceProgram(0, false, false, true, glow: true);

    private SurfaceProgram Get(bool pixelPoints, bool textured, bool unlit)
    {
        int points = unlit ? 0 : Uniforms.PointCount;
        if (points == 0) pixelPoints = false;
        int i = ((points * 2 + (pixelPoints ? 1 : 0)) * 2 + (textured ? 1 : 0)) * 2 + (unlit ? 1 : 0);
        return _programs[i] ??= new SurfaceProgram(points, pixelPoints, textured, unlit, glow: false);
    }

    public void Dispose()
    {
        foreach (var p in _programs) p?.Dispose();
    }
}
