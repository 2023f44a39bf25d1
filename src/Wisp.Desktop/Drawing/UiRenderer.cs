using Raylib_cs;
using Wisp.Engine.Core;
using Wisp.Engine.Particles;
using Wisp.Engine.Services;
using Wisp.Engine.Storage;
using Wisp.Engine.UI;
using Image = Wisp.Engine.UI.Image;
using RColor = Raylib_cs.Color;

namespace Wisp.Desktop.Drawing;

/// <summary>
/// Draws the screen-space interface over the scene: images (colour or sprite, rounded corners,
/// fills), texts in the TTF fonts with wrapping and alignment, buttons in their pressed tint, all in
/// canvas order so the fade image ends on top, then particles that live under a canvas. Reads the
/// interface model only.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly FontSet _fonts;
    private readonly string _contentRoot;
    private readonly Log _log;
    private readonly List<Graphic> _drawList = new(128);
    private readonly List<ParticleSystem> _particles = new(8);
    private readonly Vector3[] _corners = new Vector3[4];
    private readonly Dictionary<string, Texture2D?> _sprites = new(StringComparer.Ordinal);
    private readonly ModelPictureCache _pictures;
    private readonly HashSet<string> _pictureSprites = new(StringComparer.Ordinal);
    private float _height;

    public UiRenderer(FontSet fonts, string contentRoot, Log log, ModelPictureCache pictures)
    {
        _fonts = fonts;
        _pictures = pictures;
        _contentRoot = contentRoot;
        _log = log;
    }

    /// <summary>Draws every canvas into a target of the given pixel height (screen points have y up).</summary>
    public void Draw(Runtime runtime, int height)
    {
        var ui = runtime.GetService<UISystem>();
        if (ui is null) return;
        _height = height;
        _drawList.Clear();
        ui.CollectDrawList(_drawList);
        // Turned or mirrored elements must not vanish to face culling.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var shapes = Raylib.GetShapesTexture();
        var shapesRect = Raylib.GetShapesTextureRectangle();
        ShapesOnFontAtlas();
        for (int i = 0; i < _drawList.Count; i++)
        {
            switch (_drawList[i])
            {
                case Image image: DrawImage(image); break;
                case Text text:
                    DrawText(text);
                    ShapesOnFontAtlas(); // a new glyph rebuilds the atlas
                    break;
            }
        }
        DrawParticles(ui);
        Rlgl.DrawRenderBatchActive();
        Raylib.SetShapesTexture(shapes, shapesRect);
        Rlgl.EnableBackfaceCulling();
    }

    // Panels and their words on one texture: the interface goes to the card in a draw call or two,
    // not one for each switch between a shape and a text.
    private void ShapesOnFontAtlas()
    {
        if (_fonts.TryLatinWhite(out var atlas, out var white)) Raylib.SetShapesTexture(atlas, white);
    }

    // Particles under a canvas (a burst over a panel) live in screen pixels; they go over the interface as round dots.
    private void DrawParticles(UISystem ui)
    {
        _particles.Clear();
        var canvases = ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].IsActiveAndEnabled && canvases[i].IsRootCanvas) CollectParticles(canvases[i].Node);
        for (int i = 0; i < _particles.Count; i++)
        {
            var ps = _particles[i];
            bool local = ps.simulationSpace == ParticleSimulationSpace.Local;
            var toWorld = ps.Node.LocalToWorld;
            float scale = MathF.Abs(ps.Node.LossyScale.X);
            var list = ps.Particles;
            for (int k = 0; k < list.Length; k++)
            {
                ref readonly var p = ref list[k];
                var at = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                float r = p.Size * scale * 0.5f;
                if (r < 0.5f) continue;
                var centre = new Vector2(at.X, _height - at.Y);
                Raylib.DrawCircleV(centre, r, SceneRenderer.ToRl(p.Color));
            }
        }
    }

    private void CollectParticles(Node node)
    {
        if (!node.ActiveInHierarchy) return;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ParticleSystem ps && ps.Enabled && ps.ParticleCount > 0) _particles.Add(ps);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) CollectParticles(children[i]);
    }

    private void DrawImage(Image image)
    {
        var color = SceneRenderer.ToRl(image.DrawColor);
        if (color.A == 0) return;
        image.GetWorldCorners(_corners);
        float fill = image.DrawnFill;
        if (fill <= 0f) return;
        // A turned or mirrored element is drawn in its own upright frame, then placed on the screen.
        if (Upright(out var centre, out var size, out float degrees, out bool mirrored))
        {
            DrawImageIn(image, Bounds(), fill, color, quad: true);
            return;
        }
        Rlgl.PushMatrix();
        Rlgl.Translatef(centre.X, centre.Y, 0f);
        Rlgl.Rotatef(degrees, 0f, 0f, 1f);
        if (mirrored) Rlgl.Scalef(1f, -1f, 1f);
        DrawImageIn(image, new Rectangle(-size.X / 2, -size.Y / 2, size.X, size.Y), fill, color, quad: false);
        Rlgl.PopMatrix();
    }

    // Draws the image into bounds; quad says the corners as drawn may fill a whole plain rectangle.
    private void DrawImageIn(Image image, Rectangle bounds, float fill, RColor color, bool quad)
    {
        if (fill < 1f && image.fillMethod == ImageFillMethod.Radial360)
        {
            // A pie from the top, clockwise, as round timers fill.
            var centre = new Vector2(bounds.X + bounds.Width / 2, bounds.Y + bounds.Height / 2);
            Raylib.DrawCircleSector(centre, MathF.Min(bounds.Width, bounds.Height) / 2, -90f, -90f + 360f * fill, 48, color);
            return;
        }
        if (fill < 1f)
        {
            if (image.fillMethod == ImageFillMethod.Horizontal) bounds.Width *= fill;
            else
            {
                bounds.Y += bounds.Height * (1f - fill);
                bounds.Height *= fill;
            }
        }
        var texture = SpriteOf(image.sprite);
        if (texture is Texture2D t)
        {
            var src = new Rectangle(0, 0, t.Width * (image.fillMethod == ImageFillMethod.Horizontal ? fill : 1f), t.Height);
            Raylib.DrawTexturePro(t, src, bounds, Vector2.Zero, 0f, color);
            return;
        }
        float radius = image.cornerRadius * image.Node.LossyScale.X;
        if (radius > 0.5f)
        {
            float roundness = Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(bounds.Width, bounds.Height)), 0f, 1f);
            Raylib.DrawRectangleRounded(bounds, roundness, 10, color);
            return;
        }
        if (fill >= 1f && quad) DrawQuad(color);
        else Raylib.DrawRectangleRec(bounds, color);
    }

    /// <summary>
    /// Whether the corners stand upright on the screen (edges along the axes, not mirrored); if not,
    /// the element's centre, its own width and height, its turn in degrees (clockwise on the screen,
    /// as raylib turns) and whether it is mirrored.
    /// </summary>
    private bool Upright(out Vector2 centre, out Vector2 size, out float degrees, out bool mirrored)
    {
        Vector2 a = P(0), b = P(1), d = P(3);
        var across = d - a;
        var up = b - a;
        centre = (P(0) + P(2)) * 0.5f;
        size = new Vector2(across.Length(), up.Length());
        degrees = MathF.Atan2(across.Y, across.X) * (180f / MathF.PI);
        // On the screen (y down) an upright element's "up" edge points to smaller y: a negative cross product.
        mirrored = across.X * up.Y - across.Y * up.X > 0f;
        return !mirrored && MathF.Abs(across.Y) <= 0.01f && across.X > 0f;
    }

    // The corners as drawn, so a turned element stays turned.
    private void DrawQuad(RColor color)
    {
        Vector2 a = P(0), b = P(1), c = P(2), d = P(3);
        Raylib.DrawTriangle(a, c, b, color);
        Raylib.DrawTriangle(a, d, c, color);
    }

    private Vector2 P(int i) => new(_corners[i].X, _height - _corners[i].Y);

    private Rectangle Bounds()
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = P(i);
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }
        return new Rectangle(minX, minY, maxX - minX, maxY - minY);
    }

    private void DrawText(Text text)
    {
        if (text.text.Length == 0) return;
        var color = SceneRenderer.ToRl(text.DrawColor);
        if (color.A == 0) return;
        text.GetWorldCorners(_corners);
        var box = Bounds();
        float size = text.fontSize * MathF.Abs(text.Node.LossyScale.Y);
        if (size < 1f) return;
        string font = text.DrawFont;
        var all = text.text.AsSpan();
        float lineHeight = size * 1.15f;

        int lines = CountLines(font, all, size, box.Width);
        float blockHeight = lines * lineHeight;
        int column = (int)text.alignment % 3, row = (int)text.alignment / 3;
        float y = row switch
        {
            0 => box.Y,
            1 => box.Y + (box.Height - blockHeight) / 2,
            _ => box.Y + box.Height - blockHeight,
        };
        int start = 0;
        while (start <= all.Length)
        {
            int end = NextBreak(font, all, start, size, box.Width, out int next);
            var line = all[start..end];
            float w = _fonts.Measure(font, line, size);
            float x = column switch
            {
                0 => box.X,
                1 => box.X + (box.Width - w) / 2,
                _ => box.X + box.Width - w,
            };
            _fonts.Draw(font, line, new Vector2(x, y + (lineHeight - size) / 2), size, color);
            y += lineHeight;
            if (next >= all.Length) break;
            start = next;
        }
    }

    private int CountLines(string font, ReadOnlySpan<char> all, float size, float width)
    {
        int count = 0, start = 0;
        while (true)
        {
            NextBreak(font, all, start, size, width, out int next);
            count++;
            if (next >= all.Length) return count;
            start = next;
        }
    }

    /// <summary>End of the line starting at <paramref name="start"/>: at a newline, or the last space that fits the width.</summary>
    private int NextBreak(string font, ReadOnlySpan<char> all, int start, float size, float width, out int next)
    {
        int newline = all[start..].IndexOf('\n');
        int hardEnd = newline < 0 ? all.Length : start + newline;
        if (width <= 0 || _fonts.Measure(font, all[start..hardEnd], size) <= width + 0.5f)
        {
            next = hardEnd + 1;
            return hardEnd;
        }
        int end = hardEnd;
        while (end > start + 1)
        {
            int space = all[start..end].LastIndexOf(' ');
            // No space (Chinese, or one long word): break between characters.
            end = space > 0 ? start + space : end - 1;
            if (_fonts.Measure(font, all[start..end], size) <= width + 0.5f) break;
        }
        next = end < all.Length && all[end] == ' ' ? end + 1 : end;
        return end;
    }

    private Texture2D? SpriteOf(string? sprite)
    {
        if (string.IsNullOrEmpty(sprite)) return null;
        if (_sprites.TryGetValue(sprite, out var known)) return known;
        // Known to have no file: straight to its picture, without asking the disk every frame.
        if (_pictureSprites.Contains(sprite)) return _pictures.TryGet(sprite, out var drawn) ? drawn : null;
        Texture2D? loaded = null;
        var file = ContentStore.FileInside(_contentRoot, Path.HasExtension(sprite) ? sprite : sprite + ".png");
        bool hasFile = file is not null && File.Exists(file);
        // A shipped image wins; without one, a picture drawn from models (a shop icon) stands for it.
        if (!hasFile && _pictures.TryGet(sprite, out var picture))
        {
            _pictureSprites.Add(sprite);
            return picture;
        }
        if (hasFile)
        {
            var t = Raylib.LoadTexture(file!);
            if (t.Id != 0)
            {
                Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                loaded = t;
            }
        }
        // An image whose picture is missing still shows its colour.
        if (loaded is null) _log.Warning($"Sprite '{sprite}' is not in the content folder; drawing its colour only.");
        _sprites[sprite] = loaded;
        return loaded;
    }

    public void Dispose()
    {
        foreach (var t in _sprites.Values)
            if (t is Texture2D tex) Raylib.UnloadTexture(tex);
        _sprites.Clear();
    }
}
