using Raylib_cs;
using Wisp.Engine.Cameras;
using Wisp.Engine.Core;
using Wisp.Engine.Particles;
using Wisp.Engine.Rendering;
using Wisp.Engine.Services;
using Wisp.Engine.Vision;
using EColor = Wisp.Engine.Core.Color;
using RColor = Raylib_cs.Color;

namespace Wisp.Desktop.Drawing;

/// <summary>
/// Draws the loaded scenes from the main camera: lit primitives and composite models (posed from
/// their animators), outlines, blob shadows, vision-cone fans, floor sprites, then transparent things
/// back to front, lines and particles. Surfaces go out as instanced runs (<see cref="InstanceRenderer"/>);
/// things outside the view are skipped and small round things use coarser meshes. It only reads the
/// scene graph. The world is left-handed (+z forward) and the drawing right-handed, so everything
/// passes through a z mirror on its way to the GPU. For the bloom it also keeps the frame's glowing
/// surfaces, which <see cref="DrawGlow"/> draws again, small, for <see cref="BloomPass"/>.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);
    private const int Triangles = 4;
    private const int Quads = 7;

    /// <summary>Things smaller than this radius on the picture are lit per vertex only.</summary>
    public const float DetailPixels = 28f;

    /// <summary>Round things smaller than these radii on the picture use the coarsest and the middle meshes.</summary>
    public const float LowPixels = 20f, MediumPixels = 40f;

    // Rugs and runners lie up to 0.03 above the floor the physics knows; what lies on the floor for
    // the player to read (shadows, then vision fans above them) is drawn over them.
    private const float ShadowLift = 0.035f;
    private const float FanLift = 0.045f;

    private readonly PrimitiveMeshes _meshes = new();
    private readonly SurfacePrograms _programs = new();
    private readonly InstanceRenderer _surfaces;
    private readonly Texture2D _white;
    private readonly Texture2D _blob;
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly string _contentRoot;

    private readonly List<DrawItem> _opaque = new(512);
    private readonly List<DrawItem> _transparent = new(128);
    private readonly List<DrawItem> _glowing = new(32);
    private (int First, int Count) _glow;
    private readonly GlowAreas _glowAreas = new();
    private (int First, int Count) _opaqueRuns, _softRuns, _hardRuns, _transparentRuns;
    private readonly List<DrawItem> _outlineSoft = new(64);
    private readonly List<DrawItem> _outlines = new(64);
    private readonly List<BlobShadow> _shadows = new(128);
    private readonly List<SpriteRenderer> _sprites = new(32);
    private readonly List<LineRenderer> _lines = new(16);
    private readonly List<ParticleSystem> _particles = new(16);
    private readonly List<VisionCone> _cones = new(16);
    private readonly FloorProbe _floor = new();
    private readonly Vector3[] _rim = new Vector3[VisionFan.MaxPoints];
    // Cached delegate: sorting through an IComparer would wrap it in a new delegate every frame.
    private static readonly Comparison<SpriteRenderer> SpriteOrder = (a, b) => a.sortingOrder.CompareTo(b.sortingOrder);

    private Vector3 _cameraPosition;
    private ViewFrustum _frustum;
    private bool _outlinesOn;
    private bool _prepared;
    private EColor _background;
    private Node? _cameraNode;
    private Camera3D _camera3;
    private float _time;
    private int _width = 1, _height = 1;

    public SceneRenderer(string contentRoot, Log log)
    {
        _contentRoot = contentRoot;
        _log = log;
        _surfaces = new InstanceRenderer(_meshes, _programs);
        if (!_programs.Ready) _log.Error("The surface shader did not compile; shapes will be missing.");
        var img = Raylib.GenImageColor(1, 1, new RColor(255, 255, 255, 255));
        _white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        img = Raylib.GenImageGradientRadial(64, 64, 0f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        _blob = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_blob, TextureFilter.Bilinear);
        GroundProbe = _floor.Below;
        _surfaces.PlainTexture = _white.Id;
    }

    /// <summary>
    /// Finds the floor height under a point for blob shadows and vision fans; null means no floor
    /// below. By default a ray cast straight down through the physics world (<see cref="FloorProbe"/>).
    /// </summary>
    public Func<Vector3, float?>? GroundProbe { get; set; }

    /// <summary>Draw calls of the scene last frame (for the stats overlay).</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>Bloom strength the last frame asked for (0: none).</summary>
    public float LastBloom { get; private set; }

    /// <summary>Where on the picture the prepared frame's glow goes: disjoint rectangles, none when nothing glows.</summary>
    public GlowAreas Glow => _glowAreas;

    /// <summary>Emission brighter than this glows (the glow shader's threshold).</summary>
    public const float GlowThreshold = 0.1f;

    /// <summary>Compiles one more shader variant ahead of its first use; false when all are ready.</summary>
    public bool WarmNextShader() => _programs.WarmNext();

    /// <summary>
    /// Gets the frame ready to draw, a picture of a size in pixels: gathers what it shows, sends the
    /// instances to the GPU and sets the camera; false when no camera is enabled. The current target
    /// must be the picture's (its shape is the camera's). Nothing is drawn yet, so the bloom can draw
    /// the glowing surfaces small before the picture's target is bound for the rest of the frame.
    /// </summary>
    public bool Prepare(Runtime runtime, int width, int height)
    {
        var camera = Camera.Main;
        _background = camera?.backgroundColor ?? new EColor(0.2f, 0.2f, 0.3f);
        LastBloom = camera is null ? 0f : PostProcessVolume.ActiveBloom;
        LastDrawCount = 0;
        _glowAreas.Clear();
        _prepared = camera is not null;
        if (camera is null) return false;

        var camNode = camera.Node;
        _cameraNode = camNode;
        _time = (float)runtime.Time.UnscaledTime;
        _cameraPosition = camNode.Position;
        _outlinesOn = OutlineEffect.OutlinesOn;
        _width = width = Math.Max(1, width);
        _height = height = Math.Max(1, height);
        _frustum = new ViewFrustum(_cameraPosition, camNode.Forward, camNode.Up, camNode.Right, camera.fieldOfView, width / (float)height, height);
        // The lights first: each surface lit per pixel takes only the point lights that reach it.
        SetLights(RenderSettings.Current, _programs.Uniforms);
        Gather(runtime);

        _camera3 = View(_cameraPosition, _cameraPosition + camNode.Forward, camNode.Up, camera.fieldOfView);
        BeginView(_camera3);
        _opaqueRuns = _surfaces.Append(_opaque, DrawOrder.ByMesh);
        _softRuns = _surfaces.Append(_outlineSoft, DrawOrder.ByMesh);
        _hardRuns = _surfaces.Append(_outlines, DrawOrder.ByMesh);
        _transparentRuns = _surfaces.Append(_transparent, DrawOrder.BackToFront);
        _glow = LastBloom > 0f ? _surfaces.Append(_glowing, DrawOrder.ByMesh) : default;
        _surfaces.Upload();
        // The camera's matrices, read in the picture's own target so their shape is the picture's.
        var frame = _programs.Uniforms;
        frame.View = Rlgl.GetMatrixModelview();
        frame.Projection = Rlgl.GetMatrixProjection();
        frame.Eye = ToRl(_cameraPosition);
        Raylib.EndMode3D();
        return true;
    }

    /// <summary>Draws the prepared frame into the current target: the background, then the scene if a camera showed one.</summary>
    public void Draw()
    {
        Raylib.ClearBackground(ToRl(_background with { A = 1f }));
        if (!_prepared) return;
        var camNode = _cameraNode!;
        int callsBefore = _surfaces.Calls; // the glow's, drawn earlier, are the bloom's
        Raylib.BeginMode3D(_camera3);

        // Opaque surfaces write their colour as it is: no blending.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        _surfaces.DrawRuns(_opaqueRuns, cullFront: false);
        Rlgl.EnableColorBlend();

        // From here on colours blend and alpha stays opaque.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 0, 1, 0x8006, 0x8006); // SRC_ALPHA, ONE_MINUS_SRC_ALPHA, ZERO, ONE
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);

        // Outline hulls: back faces pushed outwards, behind the surface they outline.
        Rlgl.DisableDepthMask();
        _surfaces.DrawRuns(_softRuns, cullFront: true, unlit: true);
        _surfaces.DrawRuns(_hardRuns, cullFront: true, unlit: true);

        // Things lying on the floor, under the characters standing on it: blob shadows, vision fans, then sprites.
        Rlgl.DisableBackfaceCulling();
        DrawShadows();
        DrawFans(_time);
        DrawSprites();

        // Transparent surfaces, far to near.
        _surfaces.DrawRuns(_transparentRuns, cullFront: false);
        Rlgl.DisableBackfaceCulling();
        DrawLines(camNode);
        DrawParticles(camNode);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        LastDrawCount += _surfaces.Calls - callsBefore;
    }

    // A perspective camera in drawing space.
    private static Camera3D View(Vector3 eye, Vector3 target, Vector3 up, float fieldOfView) => new()
    {
        Position = ToRl(eye),
        Target = ToRl(target),
        Up = ToRl(up),
        FovY = fieldOfView,
        Projection = CameraProjection.Perspective,
    };

    // The camera in use, and fresh per-frame buffers for the surfaces.
    private void BeginView(Camera3D camera)
    {
        Raylib.BeginMode3D(camera);
        _programs.BeginFrame();
        _surfaces.BeginFrame();
    }

    /// <summary>
    /// Draws the prepared frame's glowing surfaces, only their glow, into the current (small)
    /// target with the same camera, nearest in front: the picture the bloom blurs.
    /// </summary>
    public void DrawGlow()
    {
        if (_glow.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableColorBlend();
        _surfaces.DrawRuns(_glow, cullFront: false, glow: true);
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthTest();
    }

    // ---- Helpers ----

    /// <summary>An engine world matrix in the drawing's space: mirrored in z on both sides.</summary>
    private static Matrix4x4 ToGpu(in Matrix4x4 world) => Mirror * world * Mirror;

    private static Vector3 ToRl(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);

    public static RColor ToRl(EColor c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    public void Dispose()
    {
        foreach (var t in _textures.Values)
            if (t.Id != _white.Id) Raylib.UnloadTexture(t);
        Raylib.UnloadTexture(_white);
        Raylib.UnloadTexture(_blob);
        _surfaces.Dispose();
        _programs.Dispose();
        _meshes.Dispose();
    }
}
