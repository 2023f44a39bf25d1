using System.Text;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Wisp.Desktop;

/// <summary>
/// The interface's TTF fonts, one per script: Latin and Cyrillic from one face, Chinese from another.
/// Each font holds only the characters that texts have asked for; a text with new characters
/// reloads that font once, so steady frames load nothing.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    private const int BaseSize = 64;

    private readonly Face _latin;
    private readonly Face _chinese;

    public FontSet(string fontsFolder, Action<string> warn)
    {
        _latin = new Face(Path.Combine(fontsFolder, "DejaVuSans-Bold.ttf"), warn);
        _chinese = new Face(Path.Combine(fontsFolder, "WenQuanYiMicroHei.ttf"), warn);
        for (int c = 32; c < 127; c++) _latin.Want(c);
        for (int c = 0x400; c < 0x460; c++) _latin.Want(c);
    }

    public static bool IsChinese(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FFFF;

    private Face FaceOf(int cp) => IsChinese(cp) ? _chinese : _latin;

    /// <summary>Makes sure every character of the text can be drawn, loading glyphs it lacks.</summary>
    public void Require(ReadOnlySpan<char> text)
    {
        for (int i = 0; i < text.Length;)
        {
            Rune.DecodeFromUtf16(text[i..], out var r, out int used);
            i += Math.Max(used, 1);
            if (r.Value >= 32) FaceOf(r.Value).Want(r.Value);
        }
        _latin.LoadIfChanged();
        _chinese.LoadIfChanged();
    }

    /// <summary>Width and height of one line of text at a pixel size.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        Require(text);
        float w = 0;
        for (int i = 0; i < text.Length;)
        {
            Rune.DecodeFromUtf16(text[i..], out var r, out int used);
            i += Math.Max(used, 1);
            w += FaceOf(r.Value).Advance(r.Value, size);
        }
        return new Vector2(w, size);
    }

    /// <summary>Draws one line of text with its top-left corner at a point (window pixels, y down).</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float size, RColor color)
    {
        Require(text);
        var pos = topLeft;
        for (int i = 0; i < text.Length;)
        {
            Rune.DecodeFromUtf16(text[i..], out var r, out int used);
            i += Math.Max(used, 1);
            var face = FaceOf(r.Value);
            if (r.Value > 32 && face.Loaded) Raylib.DrawTextCodepoint(face.Font, r.Value, pos, size, color);
            pos.X += face.Advance(r.Value, size);
        }
    }

    public void Dispose()
    {
        _latin.Dispose();
        _chinese.Dispose();
    }

    private sealed class Face(string path, Action<string> warn) : IDisposable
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
            if (!File.Exists(path))
            {
                if (!_missingReported) warn($"Font '{path}' is missing; its texts are not drawn.");
                _missingReported = true;
                return;
            }
            // Glyphs already queued in the batch refer to the old atlas: draw them before it goes.
            Rlgl.DrawRenderBatchActive();
            if (Loaded) Raylib.UnloadFont(Font);
            var cps = new int[_wanted.Count];
            _wanted.CopyTo(cps);
            Font = Raylib.LoadFontEx(path, BaseSize, cps, cps.Length);
            Loaded = Font.GlyphCount > 0;
            if (!Loaded) return;
            Raylib.GenTextureMipmaps(ref Font.Texture);
            Raylib.SetTextureFilter(Font.Texture, TextureFilter.Trilinear);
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
