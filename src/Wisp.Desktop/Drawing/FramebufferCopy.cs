using System.Runtime.InteropServices;
using Raylib_cs;

namespace Wisp.Desktop.Drawing;

/// <summary>
/// Copies a render texture into the window's framebuffer with a framebuffer blit,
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
}
