using Wisp.Engine.Core;

namespace Wisp.Engine.Rendering;

/// <summary>One node tree of a model picture and where it stands in the picture.</summary>
public readonly record struct ModelPicturePart(Node Root, Matrix4x4 Placement);
