using Raylib_cs;
using Wisp.Engine;
using RColor = Raylib_cs.Color;
using EColor = Wisp.Engine.Color;

namespace Wisp.Desktop;

/// <summary>
/// Draws the loaded scenes from the main camera: lit primitives and composite models, blob shadows,
/// outlines, floor sprites, lines, then transparent things back to front, and optional bloom. It only
/// reads the scene graph. The world is left-handed (+z forward) and the drawing right-handed, so
/// everything passes through a z mirror on its way to the GPU.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);
    private const int Triangles = 4;
    private const int Quads = 7;
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly PrimitiveMeshes _meshes = new();
    private readonly Shader _lit;
    private Raylib_cs.Material _material;
    private readonly Texture2D _white;
    private readonly Texture2D _blob;
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly string _contentRoot;

    private readonly int _locBase, _locEmission, _locUnlit, _locHull, _locHullWidth, _locTexOffset, _locTexScale;
    private readonly int _locSunDir, _locSunColor, _locSky, _locGround, _locView, _locPointCount, _locPointPos, _locPointColor, _locPointRange;

    private readonly List<DrawItem> _opaque = new(512);
    private readonly List<DrawItem> _transparent = new(128);
    private readonly List<(Vector3 Position, float Radius)> _shadows = new(128);
    private readonly List<SpriteRenderer> _sprites = new(32);
    private readonly List<LineRenderer> _lines = new(16);
    private readonly List<ParticleSystem> _particles = new(16);
    private readonly Vector3[] _pointPos = new Vector3[Shaders.MaxPointLights];
    private readonly Vector3[] _pointColor = new Vector3[Shaders.MaxPointLights];
    private readonly float[] _pointRange = new float[Shaders.MaxPointLights];
    // Cached delegates: sorting through an IComparer would wrap it in a new delegate every frame.
    private static readonly Comparison<DrawItem> BackToFront = (a, b) => b.Depth.CompareTo(a.Depth);
    private static readonly Comparison<SpriteRenderer> SpriteOrder = (a, b) => a.sortingOrder.CompareTo(b.sortingOrder);

    private Vector3 _cameraPosition;
    private bool _outlinesOn;

    public SceneRenderer(string contentRoot, Log log)
    {
        _contentRoot = contentRoot;
        _log = log;
        _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit;
        var img = Raylib.GenImageColor(1, 1, new RColor(255, 255, 255, 255));
        _white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        img = Raylib.GenImageGradientRadial(64, 64, 0f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        _blob = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_blob, TextureFilter.Bilinear);

        _locBase = Raylib.GetShaderLocation(_lit, "baseColor");
        _locEmission = Raylib.GetShaderLocation(_lit, "emission");
        _locUnlit = Raylib.GetShaderLocation(_lit, "unlit");
        _locHull = Raylib.GetShaderLocation(_lit, "hullMode");
        _locHullWidth = Raylib.GetShaderLocation(_lit, "hullWidth");
        _locTexOffset = Raylib.GetShaderLocation(_lit, "texOffset");
        _locTexScale = Raylib.GetShaderLocation(_lit, "texScale");
        _locSunDir = Raylib.GetShaderLocation(_lit, "sunDirection");
        _locSunColor = Raylib.GetShaderLocation(_lit, "sunColor");
        _locSky = Raylib.GetShaderLocation(_lit, "skyAmbient");
        _locGround = Raylib.GetShaderLocation(_lit, "groundAmbient");
        _locView = Raylib.GetShaderLocation(_lit, "viewPosition");
        _locPointCount = Raylib.GetShaderLocation(_lit, "pointCount");
        _locPointPos = Raylib.GetShaderLocation(_lit, "pointPosition");
        _locPointColor = Raylib.GetShaderLocation(_lit, "pointColor");
        _locPointRange = Raylib.GetShaderLocation(_lit, "pointRange");
    }

    /// <summary>Finds the floor height under a point for blob shadows; null means no floor below.</summary>
    public Func<Vector3, float?>? GroundProbe { get; set; }

    /// <summary>Draws number of primitives submitted last frame (for the stats overlay).</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>Draws the scene into the current target; false when no camera is enabled.</summary>
    public bool Draw(Runtime runtime)
    {
        var camera = Engine.Camera.Main;
        var bg = camera?.backgroundColor ?? new EColor(0.2f, 0.2f, 0.3f);
        Raylib.ClearBackground(ToRl(bg));
        if (camera is null) return false;

        var camNode = camera.Node;
        _cameraPosition = camNode.Position;
        _outlinesOn = OutlineEffect.OutlinesOn;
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
        SetLights(RenderSettings.Current);
        LastDrawCount = 0;

        // Opaque surfaces.
        Rlgl.EnableBackfaceCulling();
        for (int i = 0; i < _opaque.Count; i++) DrawSurface(_opaque[i]);

        // Outline hulls: back faces pushed outwards, behind the surface they outline.
        Rlgl.DisableDepthMask();
        if (_outlinesOn)
        {
            Rlgl.SetCullFace(CullFront);
            for (int i = 0; i < _opaque.Count; i++) DrawOutline(_opaque[i]);
            for (int i = 0; i < _transparent.Count; i++) DrawOutline(_transparent[i]);
            Rlgl.SetCullFace(CullBack);
        }

        // Things lying on the floor: blob shadows, then sprites.
        Rlgl.DisableBackfaceCulling();
        DrawShadows();
        DrawSprites();

        // Transparent surfaces, far to near.
        _transparent.Sort(BackToFront);
        Rlgl.EnableBackfaceCulling();
        for (int i = 0; i < _transparent.Count; i++) DrawSurface(_transparent[i]);
        Rlgl.DisableBackfaceCulling();
        DrawLines(camNode);
        DrawParticles(camNode);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        return true;
    }

    // ---- Gathering ----

    private void Gather(Runtime runtime)
    {
        _opaque.Clear();
        _transparent.Clear();
        _shadows.Clear();
        _sprites.Clear();
        _lines.Clear();
        _particles.Clear();
        GatherScene(runtime.Scenes.ActiveScene);
        GatherScene(runtime.Scenes.Persistent);
    }

    private void GatherScene(Scene scene)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) GatherNode(roots[i], null);
    }

    private void GatherNode(Node node, Outline? outline)
    {
        if (!node.ActiveInHierarchy || node.IsDestroyed) return;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Outline o && o.Enabled && !o.IsDestroyed) outline = o;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case Renderer r:
                    GatherRenderer(r, outline);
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
            }
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) GatherNode(children[i], outline);
    }

    private void GatherRenderer(Renderer r, Outline? outline)
    {
        var world = r.Node.LocalToWorld;
        var mat = r.material;
        if (r.castShadow)
        {
            var s = r.Node.LossyScale;
            float radius = r.shadowRadius > 0 ? r.shadowRadius : 0.6f * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
            _shadows.Add((r.Node.Position, radius));
        }
        if (r.model.Length == 0)
        {
            Add(world, r.primitive, mat.color, mat.emissionColor, mat, outline);
            return;
        }
        var model = ModelLibrary.Current.Get(r.model);
        if (model is null) return;
        var parts = model.Parts;
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            var col = p.UseMaterialColor ? mat.color : p.Color with { A = p.Color.A * mat.color.A };
            Add(p.LocalMatrix * world, p.Shape, col, p.Emission + mat.emissionColor, mat, outline);
        }
    }

    private static readonly Engine.Material FragmentMaterial = new();

    private void GatherFragments(ExplosionFragments f)
    {
        var pieces = f.Fragments;
        for (int i = 0; i < pieces.Length; i++)
        {
            ref readonly var p = ref pieces[i];
            var world = Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateFromQuaternion(p.Rotation) * Matrix4x4.CreateTranslation(p.Position);
            Add(world, PrimitiveShape.Box, p.Color, EColor.Clear, FragmentMaterial, null);
        }
    }

    private void Add(in Matrix4x4 world, PrimitiveShape shape, EColor color, EColor emission, Engine.Material mat, Outline? outline)
    {
        if (color.A <= 0.002f && emission.R + emission.G + emission.B <= 0.002f) return;
        var item = new DrawItem
        {
            World = world,
            Shape = shape,
            Color = color,
            Emission = emission,
            Material = mat,
            Outline = outline,
            Depth = Vector3.DistanceSquared(world.Translation, _cameraPosition),
        };
        if (color.A < 0.999f) _transparent.Add(item);
        else _opaque.Add(item);
    }

    // ---- Surfaces ----

    private void SetLights(RenderSettings settings)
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
            else if (points < Shaders.MaxPointLights)
            {
                _pointPos[points] = ToRl(l.Node.Position);
                _pointColor[points] = Rgb(l.color) * (l.intensity * settings.globalLightIntensity);
                _pointRange[points] = MathF.Max(l.range, 0.01f);
                points++;
            }
        }
        var sunDir = sun is null ? Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f)) : sun.Node.Forward;
        var sunColor = sun is null ? new Vector3(0.55f) : Rgb(sun.color) * (sun.intensity * 0.6f);
        sunColor *= settings.globalLightIntensity;
        float amb = settings.ambientIntensity * MathF.Max(0.25f, settings.globalLightIntensity);
        SetVec3(_locSunDir, ToRl(sunDir));
        SetVec3(_locSunColor, sunColor);
        SetVec3(_locSky, Rgb(settings.ambientColor) * amb * 0.8f);
        SetVec3(_locGround, Rgb(settings.groundColor) * amb * 0.8f);
        SetVec3(_locView, ToRl(_cameraPosition));
        Raylib.SetShaderValue(_lit, _locPointCount, points, ShaderUniformDataType.Int);
        if (points > 0)
        {
            fixed (Vector3* p = _pointPos) Raylib.SetShaderValueV(_lit, _locPointPos, p, ShaderUniformDataType.Vec3, points);
            fixed (Vector3* c = _pointColor) Raylib.SetShaderValueV(_lit, _locPointColor, c, ShaderUniformDataType.Vec3, points);
            fixed (float* r = _pointRange) Raylib.SetShaderValueV(_lit, _locPointRange, r, ShaderUniformDataType.Float, points);
        }
    }

    private void DrawSurface(in DrawItem item)
    {
        var mat = item.Material;
        SetVec4(_locBase, item.Color.ToVector4());
        SetVec3(_locEmission, Rgb(item.Emission) * item.Emission.A);
        SetInt(_locUnlit, 0);
        SetInt(_locHull, 0);
        var tex = TextureOf(mat.mainTexture);
        _material.Maps[0].Texture = tex;
        SetVec2(_locTexOffset, mat.mainTextureOffset);
        SetVec2(_locTexScale, mat.mainTextureScale);
        bool closed = PrimitiveMeshes.IsClosed(item.Shape);
        if (!closed) Rlgl.DisableBackfaceCulling();
        DrawShape(item.Shape, item.World);
        if (!closed) Rlgl.EnableBackfaceCulling();
    }

    private void DrawOutline(in DrawItem item)
    {
        var o = item.Outline;
        if (o is null || !PrimitiveMeshes.IsClosed(item.Shape) || o.outlineColor.A <= 0.002f) return;
        _material.Maps[0].Texture = _white;
        SetInt(_locUnlit, 1);
        SetVec3(_locEmission, Vector3.Zero);
        SetVec2(_locTexOffset, Vector2.Zero);
        SetVec2(_locTexScale, Vector2.One);
        SetInt(_locHull, item.Shape == PrimitiveShape.Box ? 2 : 1);
        float width = o.width * (0.5f + 0.5f * MathF.Max(o.dilateShift, 0f));
        if (o.blurShift > 0.01f)
        {
            // A wider, fainter hull softens the edge.
            SetFloat(_locHullWidth, width * (1f + o.blurShift));
            SetVec4(_locBase, o.outlineColor.ToVector4() * new Vector4(1, 1, 1, 0.35f));
            DrawShape(item.Shape, item.World);
        }
        SetFloat(_locHullWidth, width);
        SetVec4(_locBase, o.outlineColor.ToVector4());
        DrawShape(item.Shape, item.World);
        SetInt(_locHull, 0);
    }

    // All blob shadows go out as one textured batch: one draw call however many there are.
    private void DrawShadows()
    {
        if (_shadows.Count == 0) return;
        Rlgl.SetTexture(_blob.Id);
        Rlgl.Begin(Quads);
        for (int i = 0; i < _shadows.Count; i++)
        {
            var (at, radius) = _shadows[i];
            float? ground = GroundProbe is null ? 0f : GroundProbe(at);
            if (ground is not float gy) continue;
            float height = at.Y - gy;
            if (height < -0.05f) continue;
            float alpha = 0.45f * Math.Clamp(1f - height / 5f, 0.25f, 1f);
            float r = radius * (1f + height * 0.08f);
            float y = gy + 0.012f;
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
    }

    private void DrawShape(PrimitiveShape shape, in Matrix4x4 world)
    {
        LastDrawCount++;
        switch (shape)
        {
            case PrimitiveShape.Box: Raylib.DrawMesh(_meshes.Box, _material, ToGpu(world)); break;
            case PrimitiveShape.Sphere: Raylib.DrawMesh(_meshes.Sphere, _material, ToGpu(world)); break;
            case PrimitiveShape.Cylinder: Raylib.DrawMesh(_meshes.Cylinder, _material, ToGpu(world)); break;
            case PrimitiveShape.Cone: Raylib.DrawMesh(_meshes.Cone, _material, ToGpu(world)); break;
            case PrimitiveShape.Capsule: Raylib.DrawMesh(_meshes.Capsule, _material, ToGpu(world)); break;
            case PrimitiveShape.Plane: Raylib.DrawMesh(_meshes.Plane, _material, ToGpu(world)); break;
            case PrimitiveShape.Quad: Raylib.DrawMesh(_meshes.Tile, _material, ToGpu(PrimitiveMeshes.QuadOffset * world)); break;
        }
    }

    private Texture2D TextureOf(string path)
    {
        if (path.Length == 0) return _white;
        if (_textures.TryGetValue(path, out var t)) return t;
        t = _white;
        var file = Path.GetFullPath(Path.Combine(_contentRoot, path));
        if (!file.StartsWith(_contentRoot, StringComparison.Ordinal) || !File.Exists(file))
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

    /// <summary>An engine world matrix as the GPU wants it: mirrored in z on both sides, column-major.</summary>
    private static Matrix4x4 ToGpu(in Matrix4x4 world) => Matrix4x4.Transpose(Mirror * world * Mirror);

    private static Vector3 ToRl(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);

    public static RColor ToRl(EColor c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    private void SetVec4(int loc, Vector4 v) => Raylib.SetShaderValue(_lit, loc, v, ShaderUniformDataType.Vec4);
    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(_lit, loc, v, ShaderUniformDataType.Vec3);
    private void SetVec2(int loc, Vector2 v) => Raylib.SetShaderValue(_lit, loc, v, ShaderUniformDataType.Vec2);
    private void SetInt(int loc, int v) => Raylib.SetShaderValue(_lit, loc, v, ShaderUniformDataType.Int);
    private void SetFloat(int loc, float v) => Raylib.SetShaderValue(_lit, loc, v, ShaderUniformDataType.Float);

    public void Dispose()
    {
        foreach (var t in _textures.Values)
            if (t.Id != _white.Id) Raylib.UnloadTexture(t);
        Raylib.UnloadTexture(_white);
        Raylib.UnloadTexture(_blob);
        _meshes.Dispose();
        Raylib.UnloadShader(_lit);
    }
}
