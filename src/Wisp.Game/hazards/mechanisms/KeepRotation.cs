using Wisp.Engine.Core;

namespace Wisp.Game.Hazards.Mechanisms;

/// <summary>Holds the node at a fixed world rotation, a one-degree roll, whatever its parent does.</summary>
public class KeepRotation : Component
{
    /// <summary>The held rotation, as Euler angles in degrees.</summary>
    public static readonly Vector3 HeldEuler = new(0f, 0f, 1f);

    private static readonly Quaternion Held = MathUtil.FromEuler(HeldEuler);

    public override void Update() => Node.Rotation = Held;
}
