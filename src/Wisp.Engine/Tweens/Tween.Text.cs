/*
 * Types text in by passing the setter a piece of the string cut to match the progress.
 * VisibleLength counts the characters outside tags when the tween starts; ApplyText turns progress
 * into such a count and walks the string to find the cut.
 */
namespace Wisp.Engine.Tweens;

// Text that types itself in.
public partial class Tween
{
    // ---- Text ----

    private int VisibleLength()
    {
        int count = 0;
        for (int i = 0; i < _text.Length; i++)
        {
            int tagEnd = _richText ? TagEnd(i) : -1;
            if (tagEnd >= 0) i = tagEnd;
            else count++;
        }
        return count;
    }

    /// <summary>Index of the '>' closing a rich-text tag that opens at i, or -1.</summary>
    private int TagEnd(int i)
    {
        if (_text[i] != '<') return -1;
        int close = _text.IndexOf('>', i + 1);
        return close;
    }

    private void ApplyText(float e)
    {
        int total = (int)_to.X;
        // The small addition keeps a product rounded just below a whole number from showing one
        // character too few.
        int shown = Math.Clamp((int)MathF.Floor(e * total + 1e-4f), 0, total);
        if (shown == _shown) return;
        _shown = shown;
        int end = 0, visible = 0;
        while (end < _text.Length)
        {
            int tagEnd = _richText ? TagEnd(end) : -1;
            // Tags are passed before the count is tested, so a closing tag right after the last
            // shown character is kept.
            if (tagEnd >= 0)
            {
                end = tagEnd + 1;
                continue;
            }
            if (visible == shown) break;
            visible++;
            end++;
        }
        ((Action<string>)_setter!)(end >= _text.Length ? _text : _text.Substring(0, end));
    }
}
