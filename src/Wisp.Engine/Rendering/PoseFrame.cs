using Wisp.Engine.Core;

namespace Wisp.Engine.Rendering;

/// <summary>
/// One moment of a procedural pose: the whole body's lift (in model heights) and turn, and the turn
/// of each limb about its joint, all turns as Euler degrees in the model's space.
/// </summary>
public struct PoseFrame
{
    public Vector3 RootOffset;
    public Vector3 RootEuler;
    public Vector3 Head;
    public Vector3 ArmLeft;
    public Vector3 ArmRight;
    public Vector3 LegLeft;
    public Vector3 LegRight;
    public Vector3 Tail;

    /// <summary>The turn of a part about its joint.</summary>
    public readonly Vector3 Of(PosePart part) => part switch
    {
        PosePart.Head => Head,
        PosePart.ArmLeft => ArmLeft,
        PosePart.ArmRight => ArmRight,
        PosePart.LegLeft => LegLeft,
        PosePart.LegRight => LegRight,
        PosePart.Tail => Tail,
        _ => Vector3.Zero,
    };

    /// <summary>The frame between two others: <paramref name="weight"/> 0 gives a, 1 gives b.</summary>
    public static PoseFrame Lerp(in PoseFrame a, in PoseFrame b, float weight)
    {
        float w = MathUtil.Clamp01(weight);
        return new PoseFrame
        {
            RootOffset = Vector3.Lerp(a.RootOffset, b.RootOffset, w),
            RootEuler = Vector3.Lerp(a.RootEuler, b.RootEuler, w),
            Head = Vector3.Lerp(a.Head, b.Head, w),
            ArmLeft = Vector3.Lerp(a.ArmLeft, b.ArmLeft, w),
            ArmRight = Vector3.Lerp(a.ArmRight, b.ArmRight, w),
            LegLeft = Vector3.Lerp(a.LegLeft, b.LegLeft, w),
            LegRight = Vector3.Lerp(a.LegRight, b.LegRight, w),
            Tail = Vector3.Lerp(a.Tail, b.Tail, w),
        };
    }

    /// <summary>The whole body's placement in the model's space, for a model of a height.</summary>
    public readonly Matrix4x4 RootMatrix(float height) =>
        Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(RootEuler)) * Matrix4x4.CreateTranslation(RootOffset * height);
}
