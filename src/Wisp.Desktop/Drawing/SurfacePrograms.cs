namespace Wisp.Desktop.Drawing;

/// <summary>
/// The surface shader's variants, compiled on first use, and the frame's camera and lights, which
/// each variant receives the first time it is used in a frame.
/// </summary>
internal sealed class SurfacePrograms : IDisposable
{
    private readonly SurfaceProgram?[] _programs = new SurfaceProgram?[(Shaders.MaxPointLights + 1) * 8 + 1];
    private int _frame;
    private int _warmCursor;

    public SurfacePrograms()
    {
        // The plain lit variant is compiled at once, so a broken shader shows at start.
        Ready = Variant(0, pixelPoints: false, textured: false, unlit: false).Ready;
    }

    /// <summary>Whether the surface shader compiled (the drawing is empty without it).</summary>
    public bool Ready { get; }

    /// <summary>The frame's camera and lights, to fill before drawing.</summary>
    public FrameUniforms Uniforms { get; } = new();

    /// <summary>Starts a frame: every variant takes the uniforms again on its next use.</summary>
    public void BeginFrame() => _frame++;

    /// <summary>
    /// The variant for the frame's point lights in <paramref name="lights"/> (bit n: light n), in
    /// use and holding the frame's uniforms with just those lights.
    /// </summary>
    public SurfaceProgram Use(bool pixelPoints, bool textured, bool unlit, bool glow, byte lights)
    {
        int mask = unlit || glow ? 0 : lights & ((1 << Uniforms.PointCount) - 1);
        var program = glow ? GlowProgram() : Variant(unlit ? 0 : System.Numerics.BitOperations.PopCount((uint)mask), pixelPoints, textured, unlit);
        program.Use();
        if (program.Frame != _frame || program.Lights != mask) program.SetFrame(_frame, Uniforms, mask);
        return program;
    }

    // The bloom's variant: one, whatever the lights.
    private SurfaceProgram GlowProgram() => _programs[^1] ??= new SurfaceProgram(0, false, false, true, glow: true);

    /// <summary>Every point light of the frame, as a light mask.</summary>
    public const byte AllLights = 0xFF;

    private SurfaceProgram Variant(int points, bool pixelPoints, bool textured, bool unlit)
    {
        if (points == 0) pixelPoints = false;
        int i = ((points * 2 + (pixelPoints ? 1 : 0)) * 2 + (textured ? 1 : 0)) * 2 + (unlit ? 1 : 0);
        return _programs[i] ??= new SurfaceProgram(points, pixelPoints, textured, unlit, glow: false);
    }

    /// <summary>
    /// Compiles the next variant not yet compiled, so a scene's first frames never wait for one;
    /// false once every variant is ready. One a call, so a frame that warms stays short.
    /// </summary>
    public bool WarmNext()
    {
        while (_warmCursor < _programs.Length - 1)
        {
            int i = _warmCursor++;
            bool unlit = (i & 1) != 0, textured = (i & 2) != 0, pixelPoints = (i & 4) != 0;
            int points = i >> 3;
            // Only the combinations drawing asks for: unlit has no lights, no lights no per-pixel ones.
            if ((unlit && (points != 0 || pixelPoints)) || (points == 0 && pixelPoints)) continue;
            if (_programs[i] is not null) continue;
            Variant(points, pixelPoints, textured, unlit);
            return true;
        }
        if (_programs[^1] is not null) return false;
        GlowProgram();
        return true;
    }

    public void Dispose()
    {
        foreach (var p in _programs) p?.Dispose();
    }
}
