using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Wisp.Desktop;

/// <summary>
/// Bloom on emission: the scene leaves each pixel's glow in alpha; this pass takes the glowing
/// colours around the glowing surfaces at an eighth of the size, blurs them and adds them over that
/// part of the picture. Cheap enough for a software renderer: three passes (each change of target
/// costs a wait), two of them on a sixty-fourth of the pixels, and the full-size one only over the
/// glowing part with a single texture read.
/// </summary>
internal sealed unsafe class BloomPass : IDisposable
{
    private const int Downscale = 8;

    private readonly Shader _extract, _blur, _composite;
    private readonly int _locTexel, _locBlurTexel, _locIntensity;
    private RenderTexture2D _a, _b;
    private bool _has;

    public BloomPass()
    {
        _extract = Shaders.Load(null, Shaders.BloomExtractFragment);
        _blur = Shaders.Load(null, Shaders.BlurFragment);
        _composite = Shaders.Load(null, Shaders.BloomCompositeFragment);
        _locTexel = Raylib.GetShaderLocation(_extract, "texel");
        _locBlurTexel = Raylib.GetShaderLocation(_blur, "texel");
        _locIntensity = Raylib.GetShaderLocation(_composite, "intensity");
    }

    /// <summary>How far the glow spreads past what glows, in picture pixels.</summary>
    public const int Spread = 40;

    /// <summary>
    /// Adds the glow of a picture over it (outside any texture mode). Only the part of the picture
    /// around <paramref name="glowing"/> (where the glowing surfaces are) is read and added to.
    /// </summary>
    public void Apply(RenderTexture2D target, float intensity, PixelRect glowing)
    {
        int w = target.Texture.Width, h = target.Texture.Height;
        int sw = Math.Max(1, w / Downscale), sh = Math.Max(1, h / Downscale);
        Ensure(sw, sh);
        var area = glowing.Grow(Spread, w, h);
        if (area.IsEmpty) return;
        // Whole pixels of the small picture, so the sizes map onto each other exactly.
        int left = (int)MathF.Floor(area.Left / Downscale), top = (int)MathF.Floor(area.Top / Downscale);
        int right = Math.Min(sw, (int)MathF.Ceiling(area.Right / Downscale)), bottom = Math.Min(sh, (int)MathF.Ceiling(area.Bottom / Downscale));
        if (right <= left || bottom <= top) return;
        int aw = right - left, ah = bottom - top;

        // The area's glow at an eighth of the size, then blurred. Render textures are stored upside
        // down, so every copy reads its source rows flipped.
        Rlgl.DisableColorBlend();
        Raylib.BeginTextureMode(_a);
        Raylib.ClearBackground(RColor.Black);
        Raylib.BeginShaderMode(_extract);
        Raylib.SetShaderValue(_extract, _locTexel, new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
        Raylib.DrawTexturePro(target.Texture, new Rectangle(left * Downscale, h - bottom * Downscale, aw * Downscale, -ah * Downscale),
            new Rectangle(left, top, aw, ah), Vector2.Zero, 0f, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        Raylib.BeginTextureMode(_b);
        Raylib.BeginShaderMode(_blur);
        Raylib.SetShaderValue(_blur, _locBlurTexel, new Vector2(1f / sw, 1f / sh), ShaderUniformDataType.Vec2);
        Raylib.DrawTexturePro(_a.Texture, new Rectangle(0, 0, sw, -sh), new Rectangle(0, 0, sw, sh), Vector2.Zero, 0f, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        Rlgl.EnableColorBlend();

        // Added over the scene. (The glow left in alpha elsewhere does no harm: the picture is copied, never blended.)
        Raylib.BeginTextureMode(target);
        Raylib.BeginShaderMode(_composite);
        Raylib.SetShaderValue(_composite, _locIntensity, intensity, ShaderUniformDataType.Float);
        Rlgl.SetBlendFactorsSeparate(1, 1, 1, 0, 0x8006, 0x8006); // GL_ONE, GL_ONE, GL_ONE, GL_ZERO, GL_FUNC_ADD
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        Raylib.DrawTexturePro(_b.Texture, new Rectangle(left, sh - bottom, aw, -ah),
            new Rectangle(left * Downscale, top * Downscale, aw * Downscale, ah * Downscale), Vector2.Zero, 0f, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    private void Ensure(int w, int h)
    {
        if (_has && _a.Texture.Width == w && _a.Texture.Height == h) return;
        Release();
        _a = Load(w, h);
        _b = Load(w, h);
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
        Raylib.UnloadRenderTexture(_a);
        Raylib.UnloadRenderTexture(_b);
        _has = false;
    }

    public void Dispose()
    {
        Release();
        Raylib.UnloadShader(_extract);
        Raylib.UnloadShader(_blur);
        Raylib.UnloadShader(_composite);
    }
}
