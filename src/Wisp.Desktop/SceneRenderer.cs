using Raylib_cs;
using Wisp.Engine;
using RColor = Raylib_cs.Color;
using EColor = Wisp.Engine.Color;

namespace Wisp.Desktop;

/// <summary>
/// Draws the loaded scenes from the main camera: lit primitives and composite models (posed from
/// their animators), outlines, blob shadows, vision-cone fans, floor sprites, then transparent things
/// back to front, lines and particles. Surfaces go out as instanced runs (<see cref="InstanceRenderer"/>);
/// things outside the view are skipped and small round things use coarser meshes. It only reads the
/// scene graph. The world is left-handed (+z forward) and the drawing right-handed, so everything
/// passes through a z mirror on its way to the GPU. For the bloom it also keeps the frame's glowing
/// surfaces, which <see cref="DrawGlow"/> draws again, small, for <see cref="BloomPass"/>.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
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

    /// <summary>Where on the picture last frame's glowing surfaces are (empty: nothing glows).</summary>
    public PixelRect LastGlow { get; private set; }

    /// <summary>Emission brighter than this glows (the glow shader's threshold).</summary>
    public const float GlowThreshold = 0.1f;

    /// <summary>Draws the scene into the current target, a picture of a size in pixels; false when no camera is enabled.</summary>
    public bool Draw(Runtime runtime, int width, int height)
    {
        var camera = Engine.Camera.Main;
        var bg = camera?.backgroundColor ?? new EColor(0.2f, 0.2f, 0.3f);
        float bloom = camera is null ? 0f : PostProcessVolume.ActiveBloom;
        LastBloom = bloom;
        Raylib.ClearBackground(ToRl(bg with { A = 1f }));
        LastDrawCount = 0;
        if (camera is null) return false;

        var camNode = camera.Node;
        _cameraPosition = camNode.Position;
        _outlinesOn = OutlineEffect.OutlinesOn;
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        _frustum = new ViewFrustum(_cameraPosition, camNode.Forward, camNode.Up, camNode.Right, camera.fieldOfView, width / (float)height, height);
        Gather(runtime);

        var cam3 = new Camera3D
        {
            Position = ToRl(_cameraPosition),
            Target = ToRl(_cameraPosition + camNode.Forward),
            Up = ToRl(camNode.Up),
            FovY = camera.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Raylib.BeginMode3D(cam3);
        _programs.BeginFrame();
        _surfaces.BeginFrame();
        var opaque = _surfaces.Append(_opaque, DrawOrder.ByMesh);
        var soft = _surfaces.Append(_outlineSoft, DrawOrder.ByMesh);
        var hard = _surfaces.Append(_outlines, DrawOrder.ByMesh);
        var transparent = _surfaces.Append(_transparent, DrawOrder.BackToFront);
        _glow = bloom > 0f ? _surfaces.Append(_glowing, DrawOrder.ByMesh) : default;
        _surfaces.Upload();
        var frame = _programs.Uniforms;
        frame.View = Rlgl.GetMatrixModelview();
        frame.Projection = Rlgl.GetMatrixProjection();
        frame.Eye = ToRl(_cameraPosition);
        SetLights(RenderSettings.Current, frame);

        // Opaque surfaces write their colour as it is: no blending.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        _surfaces.DrawRuns(opaque, cullFront: false);
        Rlgl.EnableColorBlend();

        // From here on colours blend and alpha stays opaque.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 0, 1, 0x8006, 0x8006); // SRC_ALPHA, ONE_MINUS_SRC_ALPHA, ZERO, ONE
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);

        // Outline hulls: back faces pushed outwards, behind the surface they outline.
        Rlgl.DisableDepthMask();
        _surfaces.DrawRuns(soft, cullFront: true, unlit: true);
        _surfaces.DrawRuns(hard, cullFront: true, unlit: true);

        // Things lying on the floor, under the characters standing on it: blob shadows, vision fans, then sprites.
        Rlgl.DisableBackfaceCulling();
        DrawShadows();
        DrawFans((float)runtime.Time.UnscaledTime);
        DrawSprites();

        // Transparent surfaces, far to near.
        _surfaces.DrawRuns(transparent, cullFront: false);
        Rlgl.DisableBackfaceCulling();
        DrawLines(camNode);
        DrawParticles(camNode);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        LastDrawCount += _surfaces.Calls;
        return true;
    }

    /// <summary>
    /// Draws the last frame's glowing surfaces again, only their glow, into the current (small)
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

    // ---- Gathering ----

    private void Gather(Runtime runtime)
    {
        _opaque.Clear();
        _transparent.Clear();
        _glowing.Clear();
        _outlineSoft.Clear();
        _outlines.Clear();
        _shadows.Clear();
        _sprites.Clear();
        _lines.Clear();
        _particles.Clear();
        _cones.Clear();
        LastGlow = PixelRect.Empty;
        GatherScene(runtime.Scenes.ActiveScene);
        GatherScene(runtime.Scenes.Persistent);
        ProbeShadows();
    }

    private void GatherScene(Scene scene)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) GatherNode(roots[i], null, null);
    }

    private void GatherNode(Node node, Outline? outline, Animator? animator)
    {
        if (!node.ActiveInHierarchy || node.IsDestroyed) return;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (c is Outline o && o.Enabled) outline = o;
            // A disabled animator holds its pose, so it still poses the body.
            else if (c is Animator a) animator = a;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case Renderer r:
                    GatherRenderer(r, outline, animator);
                    break;
                case SpriteRenderer s:
                    _sprites.Add(s);
                    break;
                case LineRenderer l:
                    if (l.positions.Count >= 2) _lines.Add(l);
                    break;
                case ParticleSystem ps:
                    if (ps.ParticleCount > 0) _particles.Add(ps);
                    break;
                case Canvas:
                    return; // the interface, particles under it included, is drawn over the scene by UiRenderer
                case ExplosionFragments f:
                    GatherFragments(f);
                    break;
                case VisionCone v:
                    if (v.viewRadius > 0f && v.viewAngle > 0f) _cones.Add(v);
                    break;
            }
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) GatherNode(children[i], outline, animator);
    }

    private void GatherRenderer(Renderer r, Outline? outline, Animator? animator)
    {
        var node = r.Node;
        var world = node.LocalToWorld;
        var mat = r.material;
        if (r.castShadow)
        {
            var s = node.LossyScale;
            float radius = r.shadowRadius > 0 ? r.shadowRadius : 0.6f * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
            _shadows.Add(new BlobShadow(world.Translation, radius));
        }
        bool posed = animator is not null && r is SkinnedMeshRenderer;
        var frame = posed ? ProceduralPose.Sample(animator!.PreviousPose, animator.Pose, animator.PoseTime, animator.BlendWeight) : default;
        var texture = TextureOf(mat.mainTexture).Id;
        var texTransform = new Vector4(mat.mainTextureOffset, mat.mainTextureScale.X, mat.mainTextureScale.Y);
        if (r.model.Length == 0)
        {
            if (posed)
            {
                // A primitive poses as a whole, about its bottom.
                float half = PrimitiveGeometry.HalfHeight(r.primitive);
                world = Matrix4x4.CreateTranslation(0f, half, 0f) * frame.RootMatrix(2f * half) * Matrix4x4.CreateTranslation(0f, -half, 0f) * world;
            }
            Add(world, r.primitive, mat.color, mat.emissionColor, texture, texTransform, outline, null);
            return;
        }
        var model = ModelLibrary.Current.Get(r.model);
        if (model is null) return;
        var parts = model.Parts;
        var rig = model.Rig;
        // The whole model takes one level of detail from its size, so small parts (eyes) keep their
        // place on the bigger parts they sit on.
        var (min, max) = model.Surface?.Bounds ?? (Vector3.Zero, Vector3.Zero);
        float size = 0.5f * Vector3.Distance(min, max) * MaxScale(world);
        float pixels = _frustum.PixelRadius(Vector3.Transform((min + max) * 0.5f, world), size);
        var root = posed ? frame.RootMatrix(rig.Height) : Matrix4x4.Identity;
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            var col = p.UseMaterialColor ? mat.color : p.Color with { A = p.Color.A * mat.color.A };
            var local = posed ? rig.PosedMatrix(i, frame, root) : rig.RestMatrix(i);
            Add(local * world, p.Shape, col, p.Emission + mat.emissionColor, texture, texTransform, outline, pixels);
        }
    }

    private void GatherFragments(ExplosionFragments f)
    {
        var pieces = f.Fragments;
        for (int i = 0; i < pieces.Length; i++)
        {
            ref readonly var p = ref pieces[i];
            var world = Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateFromQuaternion(p.Rotation) * Matrix4x4.CreateTranslation(p.Position);
            Add(world, PrimitiveShape.Box, p.Color, EColor.Clear, _white.Id, new Vector4(0, 0, 1, 1), null, 0f);
        }
    }

    /// <summary>Adds a primitive; <paramref name="pixels"/> is how big on the picture the thing it belongs to is, or null to judge by its own size.</summary>
    private void Add(in Matrix4x4 world, PrimitiveShape shape, EColor color, EColor emission, uint texture, Vector4 texTransform, Outline? outline, float? pixels)
    {
        if (color.A <= 0.002f && emission.R + emission.G + emission.B <= 0.002f) return;
        var centre = world.Translation;
        float radius = PrimitiveGeometry.BoundingRadius(shape) * MaxScale(world);
        // An outline hull reaches past the surface; keep it in view as long as any of it is.
        float reach = outline is not null ? radius + outline.width * 2f : radius;
        if (!_frustum.Sees(centre, reach)) return;
        float size = pixels ?? _frustum.PixelRadius(centre, radius);
        bool isSmall = size < DetailPixels;
        int detail = !PrimitiveMeshes.HasDetail(shape) ? PrimitiveGeometry.Normal
            : size < LowPixels ? PrimitiveGeometry.Low : size < MediumPixels ? PrimitiveGeometry.Medium : PrimitiveGeometry.Normal;
        var item = new DrawItem
        {
            Instance = new GpuInstance
            {
                Model = ToGpu(world),
                Color = color.ToVector4(),
                Emission = new Vector4(emission.R * emission.A, emission.G * emission.A, emission.B * emission.A, 0f),
                Texture = texTransform,
            },
            Mesh = PrimitiveMeshes.IndexOf(shape, detail),
            Texture = texture,
            Depth = Vector3.DistanceSquared(centre, _cameraPosition),
            Small = isSmall,
        };
        if (color.A < 0.999f) _transparent.Add(item);
        else _opaque.Add(item);
        var e = item.Instance.Emission;
        if (MathF.Max(e.X, MathF.Max(e.Y, e.Z)) > GlowThreshold)
        {
            _glowing.Add(item);
            LastGlow = LastGlow.Union(_frustum.ScreenRect(centre, radius));
        }
        if (_outlinesOn && outline is not null) AddOutline(item, shape, detail, radius, outline);
    }

    private void AddOutline(DrawItem surface, PrimitiveShape shape, int detail, float radius, Outline o)
    {
        if (!PrimitiveMeshes.IsClosed(shape) || o.outlineColor.A <= 0.002f) return;
        var hull = surface;
        float width = o.width * (0.5f + 0.5f * MathF.Max(o.dilateShift, 0f));
        // A hull is a band past the edge: a coarser mesh does as long as its flat faces stay well
        // outside the surface, and costs a fraction.
        if (detail > PrimitiveGeometry.Low)
        {
            int slices = PrimitiveGeometry.Resolution(detail - 1).Slices;
            if (radius * (1f - MathF.Cos(MathF.PI / slices)) < 0.5f * width) hull.Mesh = PrimitiveMeshes.IndexOf(shape, detail - 1);
        }
        hull.Texture = _white.Id;
        hull.Instance.Emission = new Vector4(0f, 0f, 0f, 1f); // unlit
        hull.Instance.Texture = new Vector4(0, 0, 1, 1);
        float mode = shape == PrimitiveShape.Box ? 2f : 1f;
        if (o.blurShift > 0.01f)
        {
            // A wider, fainter hull softens the edge.
            hull.Instance.Hull = new Vector4(mode, width * (1f + o.blurShift), 0f, 0f);
            hull.Instance.Color = o.outlineColor.ToVector4() * new Vector4(1, 1, 1, 0.35f);
            _outlineSoft.Add(hull);
        }
        hull.Instance.Hull = new Vector4(mode, width, 0f, 0f);
        hull.Instance.Color = o.outlineColor.ToVector4();
        _outlines.Add(hull);
    }

    /// <summary>The largest stretch a matrix gives along any of its axes.</summary>
    private static float MaxScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(RowLengthSquared(m.M11, m.M12, m.M13),
        MathF.Max(RowLengthSquared(m.M21, m.M22, m.M23), RowLengthSquared(m.M31, m.M32, m.M33))));

    private static float RowLengthSquared(float x, float y, float z) => x * x + y * y + z * z;

    // ---- Floor heights ----

    // One probe per shadow per frame, stored beside it.
    private void ProbeShadows()
    {
        var probe = GroundProbe;
        for (int i = 0; i < _shadows.Count; i++)
        {
            var s = _shadows[i];
            _shadows[i] = s with { Ground = probe is null ? 0f : probe(s.Position) };
        }
    }

    // ---- Lights ----

    private static void SetLights(RenderSettings settings, FrameUniforms frame)
    {
        Light? sun = null;
        int points = 0;
        var lights = Light.All;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsActiveAndEnabled) continue;
            if (l.type == LightType.Directional)
            {
                if (sun is null || l.intensity > sun.intensity) sun = l;
            }
            else if (points < Shaders.MaxPointLights && l.intensity > 0f && l.range > 0f)
            {
                frame.PointPositions[points] = ToRl(l.Node.Position);
                frame.PointColors[points] = Rgb(l.color) * (l.intensity * settings.globalLightIntensity);
                frame.PointRanges[points] = MathF.Max(l.range, 0.01f);
                points++;
            }
        }
        frame.PointCount = points;
        var sunDir = sun is null ? Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f)) : sun.Node.Forward;
        var sunColor = sun is null ? new Vector3(0.55f) : Rgb(sun.color) * (sun.intensity * 0.6f);
        float amb = settings.ambientIntensity * MathF.Max(0.25f, settings.globalLightIntensity);
        frame.SunDirection = ToRl(sunDir);
        frame.SunColor = sunColor * settings.globalLightIntensity;
        frame.Sky = Rgb(settings.ambientColor) * amb * 0.8f;
        frame.Ground = Rgb(settings.groundColor) * amb * 0.8f;
    }

    // ---- Things on the floor ----

    // All blob shadows go out as one textured batch: one draw call however many there are.
    private void DrawShadows()
    {
        if (_shadows.Count == 0) return;
        Rlgl.SetTexture(_blob.Id);
        Rlgl.Begin(Quads);
        for (int i = 0; i < _shadows.Count; i++)
        {
            var (at, radius, ground) = _shadows[i];
            if (ground is not float gy) continue;
            float height = at.Y - gy;
            if (height < -0.05f) continue;
            float alpha = 0.45f * Math.Clamp(1f - height / 5f, 0.25f, 1f);
            float r = radius * (1f + height * 0.08f);
            if (!_frustum.Sees(new Vector3(at.X, gy, at.Z), r * 1.5f)) continue;
            float y = gy + ShadowLift;
            Rlgl.Color4f(0.12f, 0.08f, 0.2f, alpha);
            Rlgl.TexCoord2f(0, 0);
            Vertex(new Vector3(at.X - r, y, at.Z - r));
            Rlgl.TexCoord2f(1, 0);
            Vertex(new Vector3(at.X + r, y, at.Z - r));
            Rlgl.TexCoord2f(1, 1);
            Vertex(new Vector3(at.X + r, y, at.Z + r));
            Rlgl.TexCoord2f(0, 1);
            Vertex(new Vector3(at.X - r, y, at.Z + r));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        LastDrawCount++;
    }

    // Each cone's fan: a soft wedge under the characters, a brighter rim, red and pulsing while it sees.
    private void DrawFans(float time)
    {
        if (_cones.Count == 0) return;
        Rlgl.Begin(Triangles);
        for (int i = 0; i < _cones.Count; i++)
        {
            var cone = _cones[i];
            var eye = cone.Node.Position;
            if (!_frustum.Sees(eye, cone.viewRadius)) continue;
            if (GroundProbe?.Invoke(eye) is not float floor) continue;
            int n = VisionFan.Build(cone, floor + FanLift, _rim);
            if (n < 2) continue;
            var c = VisionFan.ColorOf(cone);
            float alpha = c.A * (cone.seesSomething ? 0.85f + 0.15f * MathF.Sin(time * 12f) : 1f);
            var centre = new Vector3(eye.X, floor + FanLift, eye.Z);
            bool full = cone.viewAngle >= 360f;
            for (int k = 0; k + 1 < n; k++)
            {
                var a = _rim[k];
                var b = _rim[k + 1];
                Rlgl.Color4f(c.R, c.G, c.B, alpha * 0.9f);
                Vertex(centre);
                Rlgl.Color4f(c.R, c.G, c.B, alpha * 0.55f);
                Vertex(a);
                Vertex(b);
                // The rim: a thin band of stronger colour just inside the edge.
                var ai = centre + (a - centre) * 0.95f;
                var bi = centre + (b - centre) * 0.95f;
                Rlgl.Color4f(c.R, c.G, c.B, MathF.Min(1f, alpha * 1.8f));
                Vertex(ai);
                Vertex(a);
                Vertex(b);
                Vertex(ai);
                Vertex(b);
                Vertex(bi);
            }
            if (!full) EdgeLine(centre, _rim[0], c, alpha);
            if (!full) EdgeLine(centre, _rim[n - 1], c, alpha);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        LastDrawCount++;
    }

    private static void EdgeLine(Vector3 from, Vector3 to, EColor c, float alpha)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-4f) return;
        var side = Vector3.Normalize(new Vector3(-d.Z, 0f, d.X)) * 0.03f;
        Rlgl.Color4f(c.R, c.G, c.B, MathF.Min(1f, alpha * 1.5f));
        Vertex(from - side);
        Vertex(to - side);
        Vertex(to + side);
        Vertex(from - side);
        Vertex(to + side);
        Vertex(from + side);
    }

    private Texture2D TextureOf(string path)
    {
        if (path.Length == 0) return _white;
        if (_textures.TryGetValue(path, out var t)) return t;
        t = _white;
        var file = ContentStore.FileInside(_contentRoot, path);
        if (file is null || !File.Exists(file))
            _log.Error($"Texture '{path}' is not in the content folder; drawing without it.");
        else
        {
            var loaded = Raylib.LoadTexture(file);
            if (loaded.Id == 0) _log.Error($"Texture '{path}' cannot be read; drawing without it.");
            else
            {
                Raylib.SetTextureFilter(loaded, TextureFilter.Bilinear);
                t = loaded;
            }
        }
        _textures[path] = t;
        return t;
    }

    // ---- Flat things: sprites and lines ----

    private void DrawSprites()
    {
        if (_sprites.Count == 0) return;
        _sprites.Sort(SpriteOrder);
        Rlgl.Begin(Triangles);
        for (int i = 0; i < _sprites.Count; i++)
        {
            var s = _sprites[i];
            var m = s.Node.LocalToWorld;
            var c = s.color;
            Rlgl.Color4f(c.R, c.G, c.B, c.A);
            float hx = s.size.X * 0.5f, hz = s.size.Y * 0.5f, y = s.lift;
            switch (s.shape)
            {
                case SpriteShape.Square:
                    Tri(m, new(-hx, y, -hz), new(hx, y, -hz), new(hx, y, hz));
                    Tri(m, new(-hx, y, -hz), new(hx, y, hz), new(-hx, y, hz));
                    break;
                case SpriteShape.Circle:
                case SpriteShape.Ring:
                    const int segments = 48;
                    float inner = s.shape == SpriteShape.Ring ? Math.Clamp(1f - s.ringWidth, 0f, 1f) : 0f;
                    for (int k = 0; k < segments; k++)
                    {
                        float a0 = k * MathF.Tau / segments, a1 = (k + 1) * MathF.Tau / segments;
                        var o0 = new Vector3(MathF.Cos(a0) * hx, y, MathF.Sin(a0) * hz);
                        var o1 = new Vector3(MathF.Cos(a1) * hx, y, MathF.Sin(a1) * hz);
                        if (inner <= 0f) Tri(m, new(0, y, 0), o0, o1);
                        else
                        {
                            var i0 = new Vector3(o0.X * inner, y, o0.Z * inner);
                            var i1 = new Vector3(o1.X * inner, y, o1.Z * inner);
                            Tri(m, i0, o0, o1);
                            Tri(m, i0, o1, i1);
                        }
                    }
                    break;
            }
        }
        Rlgl.End();
        LastDrawCount++;
    }

    private static void Tri(in Matrix4x4 m, Vector3 a, Vector3 b, Vector3 c)
    {
        Vertex(Vector3.Transform(a, m));
        Vertex(Vector3.Transform(b, m));
        Vertex(Vector3.Transform(c, m));
    }

    private static void Vertex(Vector3 world) => Rlgl.Vertex3f(world.X, world.Y, -world.Z);

    private void DrawLines(Node camera)
    {
        if (_lines.Count == 0) return;
        Rlgl.Begin(Triangles);
        for (int i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            var c = line.color;
            Rlgl.Color4f(c.R, c.G, c.B, c.A);
            float half = line.width * 0.5f;
            float dash = MathF.Max(line.dashLength, 0.01f), gap = MathF.Max(line.gapLength, 0f);
            float phase = 0f; // distance into the current dash-and-gap period
            for (int k = 0; k + 1 < line.positions.Count; k++)
            {
                var a = line.WorldPoint(k);
                var b = line.WorldPoint(k + 1);
                float len = Vector3.Distance(a, b);
                if (len < 1e-5f) continue;
                var dir = (b - a) / len;
                var side = Vector3.Cross(dir, camera.Position - (a + b) * 0.5f);
                side = side.LengthSquared() < 1e-10f ? Vector3.UnitX * half : Vector3.Normalize(side) * half;
                if (!line.dotted)
                {
                    Ribbon(a, b, side);
                    continue;
                }
                float t = 0f;
                while (t < len)
                {
                    if (phase < dash)
                    {
                        float run = MathF.Min(dash - phase, len - t);
                        Ribbon(a + dir * t, a + dir * (t + run), side);
                        t += run;
                        phase += run;
                    }
                    else
                    {
                        float run = MathF.Min(dash + gap - phase, len - t);
                        t += run;
                        phase += run;
                        if (phase >= dash + gap - 1e-6f) phase = 0f;
                    }
                }
            }
        }
        Rlgl.End();
        LastDrawCount++;
    }

    // Particles are soft round billboards facing the camera, one batch for all.
    private void DrawParticles(Node camera)
    {
        if (_particles.Count == 0) return;
        var right = camera.Right;
        var up = camera.Up;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(_blob.Id);
        Rlgl.Begin(Quads);
        for (int i = 0; i < _particles.Count; i++)
        {
            var ps = _particles[i];
            bool local = ps.simulationSpace == ParticleSimulationSpace.Local;
            var toWorld = ps.Node.LocalToWorld;
            float scale = local ? MathF.Abs(ps.Node.LossyScale.X) : 1f;
            var list = ps.Particles;
            for (int k = 0; k < list.Length; k++)
            {
                ref readonly var p = ref list[k];
                var at = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                float h = p.Size * scale * 0.5f;
                var r = right * h;
                var u = up * h;
                Rlgl.Color4f(p.Color.R, p.Color.G, p.Color.B, p.Color.A);
                Rlgl.TexCoord2f(0, 1);
                Vertex(at - r - u);
                Rlgl.TexCoord2f(1, 1);
                Vertex(at + r - u);
                Rlgl.TexCoord2f(1, 0);
                Vertex(at + r + u);
                Rlgl.TexCoord2f(0, 0);
                Vertex(at - r + u);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        LastDrawCount++;
    }

    private static void Ribbon(Vector3 a, Vector3 b, Vector3 side)
    {
        Vertex(a - side);
        Vertex(b - side);
        Vertex(b + side);
        Vertex(a - side);
        Vertex(b + side);
        Vertex(a + side);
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
