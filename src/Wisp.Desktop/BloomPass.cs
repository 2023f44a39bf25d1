using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Wisp.Desktop;

/// <summary>
/// Bloom on emission: the scene leaves each pixel's glow in alpha; this pass takes the glowing
/// colours at a quarter of the size, halves them again, blurs them across and down, adds them over
/// the picture and makes alpha opaque again. Cheap enough for a software renderer: the small passes
/// touch at most a sixteenth of the pixels, and the one full-size pass is a single texture read.
/// </summary>
internal sealed unsafe class BloomPass : IDisposable
{
    private const int Downscale = 4;

    private readonly Shader _extract, _downsample, _blur, _composite;
    private readonly int _locTexel, _locDownTexel, _locDirection, _locIntensity;
    private RenderTexture2D _quarter, _a, _b;
    private bool _has;

    public BloomPass()
    {
        _extract = Shaders.Load(null, Shaders.BloomExtractFragment);
        _downsample = Shaders.Load(null, Shaders.DownsampleFragment);
        _blur = Shaders.Load(null, Shaders.BlurFragment);
        _composite = Shaders.Load(null, Shaders.BloomCompositeFragment);
        _locTexel = Raylib.GetShaderLocation(_extract, "texel");
        _locDownTexel = Raylib.GetShaderLocation(_downsample, "texel");
        _locDirection = Raylib.GetShaderLocation(_blur, "direction");
        _locIntensity = Raylib.GetShaderLocation(_composite, "intensity");
    }

    /// <summary>Adds the glow of a picture over it (outside any texture mode).</summary>
    public void Apply(RenderTexture2D target, float intensity)
    {
        int w = target.Texture.Width, h = target.Texture.Height;
        int qw = Math.Max(1, w / Downscale), qh = Math.Max(1, h / Downscale);
        int sw = Math.Max(1, qw / 2), sh = Math.Max(1, qh / 2);
        Ensure(qw, qh, sw, sh);

        // Quarter-size glow, then an eighth. Rectangles flip each copy, as render textures are stored upside down.
        Rlgl.DisableColorBlend();
        Pass(target, _quarter, _extract, _locTexel, new Vector2(1f / w, 1f / h));
        Pass(_quarter, _a, _downsample, _locDownTexel, new Vector2(1f / qw, 1f / qh));
        Pass(_a, _b, _blur, _locDirection, new Vector2(1f / sw, 0f));
        Pass(_b, _a, _blur, _locDirection, new Vector2(0f, 1f / sh));
        Rlgl.EnableColorBlend();

        // Added over the scene; alpha becomes 1 everywhere.
        Raylib.BeginTextureMode(target);
        Raylib.BeginShaderMode(_composite);
        Raylib.SetShaderValue(_composite, _locIntensity, intensity, ShaderUniformDataType.Float);
        Rlgl.SetBlendFactorsSeparate(1, 1, 1, 0, 0x8006, 0x8006); // GL_ONE, GL_ONE, GL_ONE, GL_ZERO, GL_FUNC_ADD
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        Raylib.DrawTexturePro(_a.Texture, new Rectangle(0, 0, sw, -sh), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    private static void Pass(RenderTexture2D from, RenderTexture2D to, Shader shader, int loc, Vector2 value)
    {
        Raylib.BeginTextureMode(to);
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValue(shader, loc, value, ShaderUniformDataType.Vec2);
        Raylib.DrawTexturePro(from.Texture, new Rectangle(0, 0, from.Texture.Width, -from.Texture.Height),
            new Rectangle(0, 0, to.Texture.Width, to.Texture.Height), Vector2.Zero, 0f, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    private void Ensure(int qw, int qh, int sw, int sh)
    {
        if (_has && _quarter.Texture.Width == qw && _quarter.Texture.Height == qh) return;
        Release();
        _quarter = Load(qw, qh);
        _a = Load(sw, sh);
        _b = Load(sw, sh);
        _has = true;
    }

    private static RenderTexture2D Load(int w, int h)
    {
        var t = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t.Texture, TextureWrap.Clamp);
        return t;
    }

    private void Release()
    {
        if (!_has) return;
        Raylib.UnloadRenderTexture(_quarter);
        Raylib.UnloadRenderTexture(_a);
        Raylib.UnloadRenderTexture(_b);
        _has = false;
    }

    public void Dispose()
    {
        Release();
        Raylib.UnloadShader(_extract);
        Raylib.UnloadShader(_downsample);
        Raylib.UnloadShader(_blur);
        Raylib.UnloadShader(_composite);
    }
}
