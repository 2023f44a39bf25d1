using System.Runtime.InteropServices;
using Raylib_cs;

namespace Wisp.Desktop;

/// <summary>
/// Copies pixels between a render texture and the window's framebuffer with a framebuffer blit,
/// pixel for pixel, which a software renderer does far more cheaply than drawing a textured quad.
/// </summary>
internal static partial class FramebufferCopy
{
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int Framebuffer = 0x8D40;
    private const int ColorBufferBit = 0x4000;

    // The managed binding of this call takes no arguments; the native one takes the two rectangles
    // (as corner coordinates, despite its parameter names) and the buffers to copy.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void Blit(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    /// <summary>Copies the whole texture with its bottom-left corner at a framebuffer pixel (GL coordinates, y up).</summary>
    public static void ToScreen(RenderTexture2D source, int x, int y)
    {
        Rlgl.DrawRenderBatchActive();
        int w = source.Texture.Width, h = source.Texture.Height;
        Rlgl.BindFramebuffer(ReadFramebuffer, source.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        Blit(0, 0, w, h, x, y, x + w, y + h, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    /// <summary>
    /// Whether the window's framebuffer keeps alpha (some displays give it none): clears a corner to
    /// clear black and reads it back through a copy. Call between frames; it draws one frame.
    /// </summary>
    public static unsafe bool WindowKeepsAlpha()
    {
        var probe = Raylib.LoadRenderTexture(4, 4);
        try
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            FromScreen(probe, 0, 0, 4, 4);
            Raylib.EndDrawing();
            var image = Raylib.LoadImageFromTexture(probe.Texture);
            var pixel = Raylib.GetImageColor(image, 0, 0);
            Raylib.UnloadImage(image);
            return pixel.A < 128;
        }
        finally
        {
            Raylib.UnloadRenderTexture(probe);
        }
    }

    /// <summary>Copies a rectangle of the window (GL corner coordinates, y up) to the same place in a render texture.</summary>
    public static void FromScreen(RenderTexture2D target, int x0, int y0, int x1, int y1)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, target.Id);
        Blit(x0, y0, x1, y1, x0, y0, x1, y1, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }
}
