namespace Wisp.Desktop.Drawing;

/// <summary>
/// The parts of the picture the bloom adds its glow to: one rectangle a glowing thing, grown by how
/// far the glow spreads, then merged until none overlaps another. Glow is added, so a pixel in two
/// rectangles would glow twice; two glowing things in opposite corners still cost two small
/// rectangles, not the half of the picture between them.
/// </summary>
internal sealed class GlowAreas
{
    /// <summary>Past this many rectangles new ones join the last: still every glow covered, once.</summary>
    public const int Capacity = 32;

    private readonly PixelRect[] _rects = new PixelRect[Capacity];

    /// <summary>How many rectangles there are.</summary>
    public int Count { get; private set; }

    /// <summary>One rectangle, by its index below <see cref="Count"/>.</summary>
    public PixelRect this[int index] => _rects[index];

    /// <summary>Forgets every rectangle.</summary>
    public void Clear() => Count = 0;

    /// <summary>
    /// Adds where a glowing thing is, grown by a margin, cut to the picture and widened to whole
    /// pixels (a seam between two rectangles would be a line without glow), then merges it with
    /// every rectangle it overlaps.
    /// </summary>
    public void Add(PixelRect rect, float margin, int width, int height)
    {
        var grown = rect.Grow(margin, width, height);
        if (grown.IsEmpty) return;
        var r = new PixelRect(MathF.Floor(grown.Left), MathF.Floor(grown.Top), MathF.Ceiling(grown.Right), MathF.Ceiling(grown.Bottom));
        if (Count == Capacity)
        {
            r = r.Union(_rects[--Count]);
        }
        // A merged rectangle is larger and may now overlap others: merge until it overlaps none.
        for (int i = 0; i < Count;)
        {
            if (!Overlap(r, _rects[i])) { i++; continue; }
            r = r.Union(_rects[i]);
            _rects[i] = _rects[--Count];
            i = 0;
        }
        _rects[Count++] = r;
    }

    /// <summary>Whether two rectangles share pixels (touching edges share none).</summary>
    public static bool Overlap(PixelRect a, PixelRect b) =>
        a.Left < b.Right && b.Left < a.Right && a.Top < b.Bottom && b.Top < a.Bottom;
}
