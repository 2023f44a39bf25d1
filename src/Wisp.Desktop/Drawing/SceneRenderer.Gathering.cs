using Wisp.Engine.Animation;
using Wisp.Engine.Core;
using Wisp.Engine.Particles;
using Wisp.Engine.Rendering;
using Wisp.Engine.Scenes;
using Wisp.Engine.UI;
using Wisp.Engine.Vision;
using EColor = Wisp.Engine.Core.Color;

namespace Wisp.Desktop.Drawing;

// Gathering what the scene draws this frame: renderers, shapes and their draw order.
internal sealed unsafe partial class SceneRenderer
{
    // ---- Gathering ----

    // Where the tree being gathered stands: a model picture places dormant template trees.
    private Matrix4x4 _placement = Matrix4x4.Identity;
    private bool _placed;

    private void Gather(Runtime runtime)
    {
        ClearGathered();
        GatherScene(runtime.Scenes.ActiveScene);
        GatherScene(runtime.Scenes.Persistent);
        ProbeShadows();
    }

    private void ClearGathered()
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
        _glowAreas.Clear();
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
        if (_placed) world *= _placement;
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
        int mesh = PrimitiveMeshes.IndexOf(shape, detail);
        if (!isSmall && shape is PrimitiveShape.Box or PrimitiveShape.Plane)
        {
            // A big box or plane (a floor, a wall) covers much of the picture: lit per vertex on a
            // grid of cells, its light pools look as they do lit per pixel, for a fraction of the cost.
            var lengths = AxisLengths(world);
            mesh = shape == PrimitiveShape.Box ? _meshes.GridBox(lengths)
                : _meshes.GridPlane(lengths.X * PrimitiveGeometry.PlaneSize, lengths.Z * PrimitiveGeometry.PlaneSize);
            isSmall = true;
        }
        var item = new DrawItem
        {
            Instance = new GpuInstance
            {
                Model = ToGpu(world),
                Color = color.ToVector4(),
                Emission = new Vector4(emission.R * emission.A, emission.G * emission.A, emission.B * emission.A, 0f),
                Texture = texTransform,
            },
            Mesh = mesh,
            Texture = texture,
            Depth = Vector3.DistanceSquared(centre, _cameraPosition),
            Small = isSmall,
            // Per pixel every light costs every pixel: only those that reach it. Per vertex all
            // of them, which keeps the many small things in few runs.
            Lights = isSmall ? SurfacePrograms.AllLights : LightsReaching(centre, radius),
        };
        if (color.A < 0.999f) _transparent.Add(item);
        else _opaque.Add(item);
        var e = item.Instance.Emission;
        if (MathF.Max(e.X, MathF.Max(e.Y, e.Z)) > GlowThreshold)
        {
            _glowing.Add(item);
            _glowAreas.Add(_frustum.ScreenRect(centre, radius), BloomPass.Spread, _width, _height);
        }
        if (_outlinesOn && outline is not null) AddOutline(item, shape, detail, radius, outline);
    }

    private void AddOutline(DrawItem surface, PrimitiveShape shape, int detail, float radius, Outline o)
    {
        if (!PrimitiveMeshes.IsClosed(shape) || o.outlineColor.A <= 0.002f) return;
        var hull = surface;
        // Hulls push corners outwards: the plain shape, never a grid.
        hull.Mesh = PrimitiveMeshes.IndexOf(shape, detail);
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

    /// <summary>How long a matrix makes each of the unit axes.</summary>
    private static Vector3 AxisLengths(in Matrix4x4 m) => new(MathF.Sqrt(RowLengthSquared(m.M11, m.M12, m.M13)),
        MathF.Sqrt(RowLengthSquared(m.M21, m.M22, m.M23)), MathF.Sqrt(RowLengthSquared(m.M31, m.M32, m.M33)));

    /// <summary>The largest stretch a matrix gives along any of its axes.</summary>
    private static float MaxScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(RowLengthSquared(m.M11, m.M12, m.M13),
        MathF.Max(RowLengthSquared(m.M21, m.M22, m.M23), RowLengthSquared(m.M31, m.M32, m.M33))));

    private static float RowLengthSquared(float x, float y, float z) => x * x + y * y + z * z;
}
