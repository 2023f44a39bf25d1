using System.Text;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Wisp.Desktop.Drawing;

/// <summary>
/// The interface's TTF fonts by resource name ("Fonts/Latin.ttf", "Fonts/Cyrillic.ttf",
/// "Fonts/Chinese.ttf"; "Default" is the Latin one). Chinese characters always come from the Chinese
/// face. Each font holds only the characters texts have asked for; a text with new characters
/// reloads that font once, so steady frames load nothing.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    public const string Latin = "Fonts/Latin.ttf";
    public const string Chinese = "Fonts/Chinese.ttf";
    private const int BaseSize = 64;

    private readonly string _contentRoot;
    private readonly Action<string> _warn;
    private readonly Dictionary<string, Face> _faces = new(StringComparer.Ordinal);
    private readonly Face _latin;
    private readonly Face _chinese;

    public FontSet(string contentRoot, Action<string> warn)
    {
        _contentRoot = contentRoot;
        _warn = warn;
        _latin = FaceNamed(Latin);
        _chinese = FaceNamed(Chinese);
        for (int c = 32; c < 127; c++) _latin.Want(c);
    }

    public static bool IsChinese(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FFFF;

    /// <summary>Queues the characters of a whole table (a language's words) so they load together.</summary>
    public void Preload(string font, ReadOnlySpan<int> codepoints)
    {
        var face = FaceNamed(font);
        foreach (var cp in codepoints) (IsChinese(cp) ? _chinese : face).Want(cp);
    }

    private Face FaceNamed(string font)
    {
        if (font.Length == 0 || font == "Default") font = Latin;
        if (_faces.TryGetValue(font, out var face)) return face;
        var file = Wisp.Engine.Storage.ContentStore.FileInside(_contentRoot, Path.HasExtension(font) ? font : font + ".ttf");
        if (file is null)
        {
            // A font named outside the content folder is never opened; its texts use the Latin face.
            _warn($"Font '{font}' is not in the content folder; using {Latin}.");
            face = _faces.TryGetValue(Latin, out var latin) ? latin : FaceNamed(Latin);
            _faces[font] = face;
            return face;
        }
        face = new Face(font, file, _warn);
        _faces[font] = face;
        return face;
    }

    private Face FaceOf(Face requested, int cp) => IsChinese(cp) ? _chinese : requested;

    /// <summary>Makes sure every character of the text can be drawn, loading glyphs it lacks.</summary>
    public void Require(string font, ReadOnlySpan<char> text)
    {
        var face = FaceNamed(font);
        for (int i = 0; i < text.Length;)
        {
            Rune.DecodeFromUtf16(text[i..], out var r, out int used);
            i += Math.Max(used, 1);
            if (r.Value >= 32) FaceOf(face, r.Value).Want(r.Value);
        }
        face.LoadIfChanged();
        _chinese.LoadIfChanged();
    }

    /// <summary>Width of one line of text at a pixel size.</summary>
    public float Measure(string font, ReadOnlySpan<char> text, float size)
    {
        Require(font, text);
        var face = FaceNamed(font);
        float w = 0;
        for (int i = 0; i < text.Length;)
        {
            Rune.DecodeFromUtf16(text[i..], out var r, out int used);
            i += Math.Max(used, 1);
            w += FaceOf(face, r.Value).Advance(r.Value, size);
        }
        return w;
    }

    public float Measure(ReadOnlySpan<char> text, float size) => Measure(Latin, text, size);

    /// <summary>Draws one line of text with its top-left corner at a point (pixels, y down).</summary>
    public void Draw(string font, ReadOnlySpan<char> text, Vector2 topLeft, float size, RColor color)
    {
        Require(font, text);
        var face = FaceNamed(font);
        var pos = topLeft;
        for (int i = 0; i < text.Length;)
        {
            Rune.DecodeFromUtf16(text[i..], out var r, out int used);
            i += Math.Max(used, 1);
            var f = FaceOf(face, r.Value);
            if (r.Value > 32 && f.Loaded) Raylib.DrawTextCodepoint(f.Font, r.Value, pos, size, color);
            pos.X += f.Advance(r.Value, size);
        }
    }

    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float size, RColor color) => Draw(Latin, text, topLeft, size, color);

    /// <summary>
    /// The Latin atlas and the white texel raylib leaves in its corner, for shapes to draw with:
    /// shapes and Latin text on one texture go to the card in one draw call instead of one per switch.
    /// </summary>
    public bool TryLatinWhite(out Texture2D atlas, out Rectangle white)
    {
        atlas = _latin.Font.Texture;
        // A point at the block's centre, not a texel-wide rectangle: a sliver of a shape (a rounded
        // corner) would stretch a texel-wide one over several mip levels and pick up the glyphs' edges.
        white = new Rectangle(atlas.Width - 1.5f, atlas.Height - 1.5f, 0f, 0f);
        return _latin.Loaded && _latin.HasWhiteCorner;
    }

    public void Dispose()
    {
        foreach (var f in _faces.Values) f.Dispose();
    }

    private sealed class Face(string name, string file, Action<string> warn) : IDisposable
    {
        private readonly HashSet<int> _wanted = new();
        private bool _changed;
        private bool _missingReported;

        public Font Font;
        public bool Loaded;

        public void Want(int cp)
        {
            if (_wanted.Add(cp)) _changed = true;
        }

        public void LoadIfChanged()
        {
            if (!_changed) return;
            _changed = false;
            if (!File.Exists(file))
            {
                if (!_missingReported) warn($"Font '{name}' is missing ({file}); its texts are not drawn.");
                _missingReported = true;
                return;
            }
            // Glyphs already queued in the batch refer to the old atlas: draw them before it goes.
            Rlgl.DrawRenderBatchActive();
            if (Loaded) Raylib.UnloadFont(Font);
            var cps = new int[_wanted.Count];
            _wanted.CopyTo(cps);
            Font = Raylib.LoadFontEx(file, BaseSize, cps, cps.Length);
            Loaded = Font.GlyphCount > 0;
            if (!Loaded) return;
            HasWhiteCorner = WhiteCorner(Font.Texture);
            Raylib.GenTextureMipmaps(ref Font.Texture);
            Raylib.SetTextureFilter(Font.Texture, TextureFilter.Trilinear);
        }

        /// <summary>Whether the atlas has raylib's 3 × 3 white block in its bottom-right corner.</summary>
        public bool HasWhiteCorner;

        private static bool WhiteCorner(Texture2D atlas)
        {
            // Read once per atlas, as it loads: raylib builds can leave the block out.
            var image = Raylib.LoadImageFromTexture(atlas);
            bool white = true;
            for (int y = atlas.Height - 3; y < atlas.Height && white; y++)
                for (int x = atlas.Width - 3; x < atlas.Width && white; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    white = c.R == 255 && c.G == 255 && c.B == 255 && c.A == 255;
                }
            Raylib.UnloadImage(image);
            return white;
        }

        public float Advance(int cp, float size)
        {
            if (!Loaded) return size * 0.5f;
            int index = Raylib.GetGlyphIndex(Font, cp);
            var glyph = Font.Glyphs[index];
            float adv = glyph.AdvanceX != 0 ? glyph.AdvanceX : Font.Recs[index].Width;
            return adv * size / Font.BaseSize;
        }

        public void Dispose()
        {
            if (Loaded) Raylib.UnloadFont(Font);
            Loaded = false;
        }
    }
}
