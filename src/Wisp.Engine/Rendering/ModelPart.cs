using Wisp.Engine.Core;

namespace Wisp.Engine.Rendering;

/// <summary>
/// One primitive of a composite model, placed in the model's own space. Its colour is fixed unless
/// <see cref="UseMaterialColor"/> is set, when it takes the renderer's material colour; alpha and
/// emission always come from the renderer's material, so fades act on the whole model.
/// </summary>
public sealed record ModelPart(
    string Name,
    PrimitiveShape Shape,
    Vector3 Position,
    Quaternion Rotation,
    Vector3 Scale,
    Color Color,
    Color Emission,
    bool UseMaterialColor)
{
    /// <summary>The part's model-space matrix (scale, rotation, translation).</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
}
