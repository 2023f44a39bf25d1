namespace Wisp.Engine.Rendering;

/// <summary>
/// A small picture of models (a shop icon): node trees, usually dormant template roots, seen
/// from an eye towards a target. The desktop draws it once, on a clear background, and keeps it.
/// </summary>
public sealed class ModelPicture
{
    public readonly List<ModelPicturePart> Parts = new();

    public Vector3 Eye = new(0f, 0.5f, 2.5f);
    public Vector3 Target = new(0f, 0.5f, 0f);
    public float FieldOfView = 35f;
}
