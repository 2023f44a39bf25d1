using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Wisp.Desktop;

/// <summary>
/// Bloom on emission: the scene's glowing surfaces are drawn again, only their glow, at an eighth of
/// the size, blurred, and added over the part of the picture around them. Cheap enough for a
/// software renderer: the glowing surfaces are few, two passes cover a sixty-fourth of the pixels,
/// none reads the full picture back (no waiting for it to be finished), and the one full-size pass
/// covers only the glowing part with a single texture read. A glowing thing behind another one
/// glows through its edges a little: the small picture has no depth of the scene.
/// </summary>
internal sealed unsafe class BloomPass : IDisposable
{
    private const int Downscale = 8;

    private readonly Shader _blur, _composite;
    private readonly int _locBlurTexel, _locIntensity;
    private RenderTexture2D _a, _b;
    private bool _has;

    public BloomPass()
    {
        _blur = Shaders.Load(null, Shaders.BlurFragment);
        _composite = Shaders.Load(null, Shaders.BloomCompositeFragment);
        _locBlurTexel = Raylib.GetShaderLocation(_blur, "texel");
        _locIntensity = Raylib.GetShaderLocation(_composite, "intensity");
    }

    /// <summary>How far the glow spreads past what glows, in picture pixels.</summary>
    public const int Spread = 40;

    /// <summary>
    /// Adds the glow of the scene's last frame over its picture: into a render texture, or (null)
    /// straight into the window, which the picture then fills (call outside any texture mode).
    /// Only the part of the picture around the glowing surfaces is added to.
    /// </summary>
    public void Apply(SceneRenderer scene, RenderTexture2D? target, int width, int height, float intensity)
    {
        var area = scene.LastGlow.Grow(Spread, width, height);
        if (area.IsEmpty) return;
        int sw = (width + Downscale - 1) / Downscale, sh = (height + Downscale - 1) / Downscale;
        Ensure(sw, sh);

        // The glowing surfaces, small, then blurred.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(_a);
        Raylib.ClearBackground(RColor.Black);
        scene.DrawGlow();
        Raylib.EndTextureMode();
        Rlgl.DisableColorBlend();
        Raylib.BeginTextureMode(_b);
        Raylib.BeginShaderMode(_blur);
        Raylib.SetShaderValue(_blur, _locBlurTexel, new Vector2(1f / sw, 1f / sh), ShaderUniformDataType.Vec2);
        // Render textures are stored upside down: copies read their source rows flipped.
        Raylib.DrawTexturePro(_a.Texture, new Rectangle(0, 0, sw, -sh), new Rectangle(0, 0, sw, sh), Vector2.Zero, 0f, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        Rlgl.EnableColorBlend();

        // Added over the glowing part of the picture; alpha stays opaque.
        if (target is { } t) Raylib.BeginTextureMode(t);
        Raylib.BeginShaderMode(_composite);
        Raylib.SetShaderValue(_composite, _locIntensity, intensity, ShaderUniformDataType.Float);
        Rlgl.SetBlendFactorsSeparate(1, 1, 0, 1, 0x8006, 0x8006); // GL_ONE, GL_ONE, GL_ZERO, GL_ONE, GL_FUNC_ADD
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        float kx = sw / (float)width, ky = sh / (float)height;
        var src = new Rectangle(area.Left * kx, sh - area.Bottom * ky, area.Width * kx, -area.Height * ky);
        Raylib.DrawTexturePro(_b.Texture, src, new Rectangle(area.Left, area.Top, area.Width, area.Height), Vector2.Zero, 0f, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Raylib.EndShaderMode();
        if (target is not null) Raylib.EndTextureMode();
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
        Raylib.UnloadShader(_blur);
        Raylib.UnloadShader(_composite);
    }
}
