using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Wisp.Desktop.Drawing;

/// <summary>
/// Bloom on emission: the scene's glowing surfaces are drawn again, only their glow, at an eighth of
/// the size, blurred, and added over the parts of the picture around them. Cheap enough for a
/// software renderer: the glowing surfaces are few, the two small passes cover a sixty-fourth of the
/// pixels and run before the picture's target is bound (no target switch mid-frame), none reads the
/// full picture back, and the one full-size pass covers only the areas around glowing things with a
/// single texture read. A glowing thing behind another one
/// glows through its edges a little: the small picture has no depth of the scene.
/// </summary>
internal sealed unsafe class BloomPass : IDisposable
{
    private const int Downscale = 8;

    private readonly Shader _blur, _composite;
    private readonly int _locBlurTexel, _locIntensity;
    private RenderTexture2D _a, _b;
    private bool _has;
    private bool _ready;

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
    /// The bloom's first two passes, for a prepared frame of a picture of a size: its glowing
    /// surfaces drawn small into a target of their own, then blurred into another. Call before the
    /// picture's target is bound for the frame: on a software renderer switching targets mid-frame
    /// makes the main thread wait for what is queued, and at the frame's start nothing is. False
    /// when nothing glows (then <see cref="Composite"/> adds nothing).
    /// </summary>
    public bool Prepare(SceneRenderer scene, int width, int height)
    {
        _ready = false;
        if (scene.LastBloom <= 0f || scene.Glow.Count == 0) return false;
        int sw = (width + Downscale - 1) / Downscale, sh = (height + Downscale - 1) / Downscale;
        Ensure(sw, sh);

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
        _ready = true;
        return true;
    }

    /// <summary>
    /// Adds the prepared glow over the picture in the current target, a picture of a size in pixels:
    /// one quad each of the scene's glow areas, in one draw. Alpha stays opaque.
    /// </summary>
    public void Composite(SceneRenderer scene, int width, int height)
    {
        if (!_ready) return;
        _ready = false;
        int sw = _a.Texture.Width, sh = _a.Texture.Height;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(_composite);
        Raylib.SetShaderValue(_composite, _locIntensity, scene.LastBloom, ShaderUniformDataType.Float);
        Rlgl.SetBlendFactorsSeparate(1, 1, 0, 1, 0x8006, 0x8006); // GL_ONE, GL_ONE, GL_ZERO, GL_ONE, GL_FUNC_ADD
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        float kx = sw / (float)width, ky = sh / (float)height;
        var areas = scene.Glow;
        for (int i = 0; i < areas.Count; i++)
        {
            var area = areas[i];
            var src = new Rectangle(area.Left * kx, sh - area.Bottom * ky, area.Width * kx, -area.Height * ky);
            Raylib.DrawTexturePro(_b.Texture, src, new Rectangle(area.Left, area.Top, area.Width, area.Height), Vector2.Zero, 0f, RColor.White);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Raylib.EndShaderMode();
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
