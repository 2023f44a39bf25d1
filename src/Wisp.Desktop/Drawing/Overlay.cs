/*
 * Draws text, cards and bars over the game in screen pixels, taking sizes from the width or height
 * passed in so the layout scales with the window. The public draw methods don't depend on one
 * another and have to run inside an open drawing frame. Text is measured first and then placed by
 * that width, and the words of the cards come from the delegate given at construction. The ad
 * countdown and the stats line share one character buffer, which each refills from its start.
 */
using System.Globalization;
using Raylib_cs;
using Wisp.Desktop.Window;
using Wisp.Engine.Services;
using Wisp.Engine.UI;
using Wisp.Game.Core;
using RColor = Raylib_cs.Color;

namespace Wisp.Desktop.Drawing;

/// <summary>The host's own drawing over the game: error messages, the ad card, the consent dialog, the paused card and the stats line.</summary>
internal sealed class Overlay
{
    private readonly FontSet _fonts;
    private readonly Func<WordIDs, string> _word;
    /// <summary>
    /// Scratch space that lets numbers be put into text without building strings each frame. A span
    /// over it holds good only until the next method writes here.
    /// </summary>
    private readonly char[] _buffer = new char[96];

    /// <param name="word">The player's word for an identifier (the game's localisation tables).</param>
    public Overlay(FontSet fonts, Func<WordIDs, string> word)
    {
        _fonts = fonts;
        _word = word;
    }

    /// <summary>Errors in a red band at the top, wrapped to the width.</summary>
    public void DrawMessages(ScreenMessages messages, int width, int height)
    {
        int count = messages.Count;
        if (count == 0) return;
        float size = MathF.Max(14f, height / 60f);
        float y = size * 0.6f;
        for (int i = 0; i < count; i++)
        {
            string text = messages[i];
            // Wrap by measuring prefixes; messages are short, and they only appear on faults.
            int start = 0;
            // Each turn draws one line, from start to the largest end that fits, and the next line
            // begins at that end.
            while (start < text.Length)
            {
                int end = text.Length;
                // Shortens the line until it fits or is a single character. That lower limit keeps
                // the outer loop moving even when the window is narrower than one letter.
                while (end > start + 1 && _fonts.Measure(text.AsSpan(start, end - start), size) > width - size * 1.5f)
                {
                    // Searching from end - 2 passes over a space that already ends the line, so
                    // end shrinks on every pass. For "red fox ran" with start 0, end goes from 11
                    // to 8 and then to 4. With no space after the first character, one letter is
                    // dropped instead, which splits a long word.
                    int space = text.LastIndexOf(' ', end - 2, end - start - 1);
                    end = space > start ? space + 1 : end - 1;
                }
                Raylib.DrawRectangle(0, (int)(y - size * 0.2f), width, (int)(size * 1.4f), new RColor(150, 30, 50, 220));
                // The space at a break belongs to the line before it, so it is trimmed for drawing
                // only and start still moves past it.
                _fonts.Draw(text.AsSpan(start, end - start).TrimEnd(), new Vector2(size * 0.6f, y), size, RColor.White);
                y += size * 1.4f;
                start = end;
            }
            y += size * 0.3f;
        }
    }

    /// <summary>The card shown while the game waits for a tap after the window lost focus.</summary>
    public void DrawPaused(int width, int height)
    {
        Raylib.DrawRectangle(0, 0, width, height, new RColor(20, 16, 40, 150));
        float size = width / 12f;
        string text = _word(WordIDs.TapToResume);
        var m = _fonts.Measure(text, size);
        // The card reaches 1.3 sizes above and below the middle: at a width of 600 the size is 50
        // and the card is 480 by 130.
        var card = new Rectangle(width * 0.1f, height * 0.5f - size * 1.3f, width * 0.8f, size * 2.6f);
        Raylib.DrawRectangleRounded(card, 0.4f, 12, new RColor(255, 255, 255, 235));
        _fonts.Draw(text, new Vector2((width - m) * 0.5f, height * 0.5f - size * 0.55f), size, new RColor(90, 70, 150, 255));
    }

    /// <summary>The simulated network's full-screen ad: what it is, its countdown, and its close button once it may close.</summary>
    public void DrawAd(AdOverlay ad, int width, int height)
    {
        Raylib.DrawRectangle(0, 0, width, height, new RColor(28, 24, 52, 245));
        float size = width / 14f;
        string kind = _word(ad.IsRewarded ? WordIDs.RewardedVideo : WordIDs.Advertisement);
        float w = _fonts.Measure(kind, size);
        _fonts.Draw(kind, new Vector2((width - w) / 2, height * 0.4f), size, RColor.White);
        var span = _buffer.AsSpan();
        // Rounded up, so 0.2 seconds left still reads "1 s" and zero appears only when the time is
        // up.
        int n = Write(span, Math.Ceiling(ad.SecondsRemaining), "0");
        n += Copy(span[n..], " s");
        w = _fonts.Measure(span[..n], size * 1.6f);
        _fonts.Draw(span[..n], new Vector2((width - w) / 2, height * 0.5f), size * 1.6f, new RColor(255, 214, 120, 255));
        // What it is for, and how far it has run.
        float small = size * 0.55f;
        Centered(ad.Placement, height * 0.4f + size * 1.4f, small, new RColor(183, 172, 255, 255), width);
        if (ad.IsRewarded) Centered(_word(WordIDs.WatchToEnd), height * 0.5f + size * 2.4f, small, new RColor(220, 214, 255, 255), width);
        var track = new Rectangle(width * 0.2f, height * 0.66f, width * 0.6f, size * 0.3f);
        Raylib.DrawRectangleRounded(track, 1f, 8, new RColor(255, 255, 255, 40));
        // A duration of zero or less counts as finished, which also avoids the division. Otherwise
        // 5 of 20 seconds gives 0.25, a bar a quarter of the track long.
        float done = ad.Duration <= 0f ? 1f : Math.Clamp(ad.Elapsed / ad.Duration, 0f, 1f);
        if (done > 0.02f) Raylib.DrawRectangleRounded(track with { Width = track.Width * done }, 1f, 8, new RColor(255, 214, 120, 255));
        // All that follows belongs to the close button, so anything meant to show during the whole
        // ad must be drawn above this return.
        if (!ad.CanClose) return;
        // The place and size of the button are decided by AdNetworkScreen for the same width and
        // height; the circle and the cross only follow that rectangle.
        var close = Pixels(AdNetworkScreen.CloseRect(width, height));
        Raylib.DrawCircle((int)(close.X + close.Width / 2), (int)(close.Y + close.Height / 2), close.Width / 2, new RColor(255, 255, 255, 230));
        float xs = close.Width * 0.6f;
        float xw = _fonts.Measure("×", xs);
        _fonts.Draw("×", new Vector2(close.X + (close.Width - xw) / 2, close.Y + (close.Height - xs) / 2 - xs * 0.08f), xs, new RColor(40, 30, 70, 255));
    }

    /// <summary>The network's consent dialog: a card over a dimmed game with a question and two answers.</summary>
    public void DrawConsent(int width, int height)
    {
        Raylib.DrawRectangle(0, 0, width, height, new RColor(20, 16, 40, 190));
        // Sizes hang on the width, and only the middle on the height. At a width of 500 the card
        // is 400 by 300 and starts 160 above the middle, with the title 125 above it.
        var card = new Rectangle(width * 0.1f, height * 0.5f - width * 0.32f, width * 0.8f, width * 0.6f);
        Raylib.DrawRectangleRounded(card, 0.15f, 12, new RColor(255, 255, 255, 245));
        float size = width / 16f;
        Centered(_word(WordIDs.ConsentTitle), height * 0.5f - width * 0.25f, size, new RColor(60, 45, 110, 255), width);
        float small = width / 30f;
        Centered(_word(WordIDs.ConsentBody1), height * 0.5f - width * 0.13f, small, new RColor(90, 80, 120, 255), width);
        Centered(_word(WordIDs.ConsentBody2), height * 0.5f - width * 0.13f + small * 1.4f, small, new RColor(90, 80, 120, 255), width);
        // Both answer rectangles come from AdNetworkScreen and not from the card, so moving or
        // resizing the card here leaves the buttons where they were.
        Button(Pixels(AdNetworkScreen.DeclineRect(width, height)), _word(WordIDs.ConsentNo), new RColor(200, 195, 220, 255), new RColor(60, 45, 110, 255));
        Button(Pixels(AdNetworkScreen.AcceptRect(width, height)), _word(WordIDs.ConsentYes), new RColor(107, 219, 148, 255), RColor.White);
    }

    private static Rectangle Pixels(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// Centres across the window only. Text wider than the window gets a negative x and runs off
    /// both sides equally, as nothing is wrapped here.
    /// </summary>
    private void Centered(string text, float y, float size, RColor color, int width)
    {
        float w = _fonts.Measure(text, size);
        _fonts.Draw(text, new Vector2((width - w) / 2, y), size, color);
    }

    private void Button(Rectangle r, string label, RColor fill, RColor ink)
    {
        Raylib.DrawRectangleRounded(r, 1f, 12, fill);
        // The label takes 45% of the button's height, and the same number serves as its text
        // height when it is centred.
        float size = r.Height * 0.45f;
        float w = _fonts.Measure(label, size);
        _fonts.Draw(label, new Vector2(r.X + (r.Width - w) / 2, r.Y + (r.Height - size) / 2), size, ink);
    }

    /// <summary>Frame time, frame rate and allocation of the last frame, top left.</summary>
    public void DrawStats(FrameStats stats, int drawCalls, int width)
    {
        var span = _buffer.AsSpan();
        int n = 0;
        n += Write(span[n..], stats.LastFrameMs, "0.0");
        n += Copy(span[n..], " ms  ");
        // A frame time of zero shows 0 fps instead of dividing by it; 20 ms shows 50.
        n += Write(span[n..], stats.LastFrameMs > 0 ? 1000.0 / stats.LastFrameMs : 0, "0");
        n += Copy(span[n..], " fps  ");
        n += Write(span[n..], stats.BytesPerFrame, "0");
        n += Copy(span[n..], " B/frame  ");
        n += Write(span[n..], drawCalls, "0");
        n += Copy(span[n..], " draws");
        float size = MathF.Max(12f, width / 34f);
        var text = span[..n];
        var m = _fonts.Measure(text, size);
        Raylib.DrawRectangle(4, 4, (int)(m + size), (int)(size * 1.5f), new RColor(0, 0, 0, 150));
        _fonts.Draw(text, new Vector2(4 + size * 0.5f, 4 + size * 0.25f), size, new RColor(180, 255, 200, 255));
    }

    /// <summary>
    /// Returns the characters written, or 0 when the number does not fit, so the caller's running
    /// count stays right and the line just lacks that number. The invariant culture keeps the
    /// decimal point the same in every language.
    /// </summary>
    private static int Write(Span<char> into, double value, string format) =>
        value.TryFormat(into, out int written, format, CultureInfo.InvariantCulture) ? written : 0;

    /// <summary>
    /// Cuts the text to the room left instead of throwing, and returns the count for the caller to
    /// add to its position.
    /// </summary>
    private static int Copy(Span<char> into, string text)
    {
        int n = Math.Min(text.Length, into.Length);
        text.AsSpan(0, n).CopyTo(into);
        return n;
    }
}
