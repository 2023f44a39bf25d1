namespace Wisp.Desktop.Drawing;

/// <summary>The camera and lights of a frame, as the surface programs take them (drawing space).</summary>
internal sealed class FrameUniforms
{
    public Matrix4x4 View;
    public Matrix4x4 Projection;
    public Vector3 Eye;
    public Vector3 SunDirection;
    public Vector3 SunColor;
    public Vector3 Sky;
    public Vector3 Ground;
    public int PointCount;
    public readonly Vector3[] PointPositions = new Vector3[Shaders.MaxPointLights];
    public readonly Vector3[] PointColors = new Vector3[Shaders.MaxPointLights];
    public readonly float[] PointRanges = new float[Shaders.MaxPointLights];
}
