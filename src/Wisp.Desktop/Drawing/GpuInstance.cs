using System.Runtime.InteropServices;

namespace Wisp.Desktop.Drawing;

/// <summary>
/// What the surface shader reads per instance, laid out as its attributes: the model matrix (the
/// drawing-space matrix in System.Numerics order, which is the column order GLSL wants), the colour,
/// the emission (alpha 1: unlit), the texture offset and scale, and the hull (mode, width).
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct GpuInstance
{
    public const int Vectors = 8;
    public const int Size = Vectors * 16;

    public Matrix4x4 Model;
    public Vector4 Color;
    public Vector4 Emission;
    public Vector4 Texture;
    public Vector4 Hull;
}
