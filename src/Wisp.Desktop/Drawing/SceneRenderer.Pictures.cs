using Raylib_cs;
using Wisp.Engine.Core;
using Wisp.Engine.Rendering;
using RColor = Raylib_cs.Color;

namespace Wisp.Desktop.Drawing;

// Model pictures: shop icons drawn once from template trees into their own small targets.
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// Draws a model picture (a shop icon) into the current target, a square <paramref name="size"/>
    /// pixels wide, on a clear background: its trees only, under a fixed soft light.
    /// </summary>
    public void DrawPicture(ModelPicture picture, int size)
    {
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        var look = picture.Target - picture.Eye;
        if (look.LengthSquared() < 1e-8f) return;
        var forward = Vector3.Normalize(look);
        var turn = MathUtil.LookRotation(forward, Vector3.UnitY);
        var up = Vector3.Transform(Vector3.UnitY, turn);
        _cameraPosition = picture.Eye;
        _outlinesOn = false;
        _frustum = new ViewFrustum(picture.Eye, forward, up, Vector3.Transform(Vector3.UnitX, turn), picture.FieldOfView, 1f, size);
        ClearGathered();
        _placed = true;
        foreach (var part in picture.Parts)
        {
            if (part.Root is null) continue;
            _placement = part.Placement;
            GatherNode(part.Root, null, null);
        }
        _placed = false;
        _placement = Matrix4x4.Identity;

        BeginView(View(picture.Eye, picture.Target, up, picture.FieldOfView));
        var opaque = _surfaces.Append(_opaque, DrawOrder.ByMesh);
        var transparent = _surfaces.Append(_transparent, DrawOrder.BackToFront);
        _surfaces.Upload();
        var frame = _programs.Uniforms;
        frame.View = Rlgl.GetMatrixModelview();
        frame.Projection = Rlgl.GetMatrixProjection();
        frame.Eye = ToRl(picture.Eye);
        // A studio light from above on the left, and a bright sky, whatever the scene's lights are.
        frame.PointCount = 0;
        frame.SunDirection = ToRl(Vector3.Normalize(new Vector3(0.4f, -1f, -0.6f)));
        frame.SunColor = new Vector3(0.75f);
        frame.Sky = new Vector3(0.62f, 0.6f, 0.7f);
        frame.Ground = new Vector3(0.35f, 0.32f, 0.42f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        _surfaces.DrawRuns(opaque, cullFront: false);
        Rlgl.EnableColorBlend();
        // Colours blend over what is drawn; the picture's alpha stays as the opaque surfaces left it.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 0, 1, 0x8006, 0x8006);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        _surfaces.DrawRuns(transparent, cullFront: false);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Raylib.EndMode3D();
        ClearGathered();
    }
}
