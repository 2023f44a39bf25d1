using Wisp.Engine.Core;

namespace Wisp.Game.Hazards.Mechanisms;

/// <summary>Spins the node about its own <see cref="axis"/> at <see cref="speed"/> degrees a second.</summary>
public class RotateSimple : Component
{
    public bool randomizeAxisOnStart;
    public Vector3 axis;
    public float speed = 100f;

    public override void Start()
    {
        if (randomizeAxisOnStart) RandomizeAxis();
    }

    /// <summary>Picks a random axis from three whole numbers in -100..99.</summary>
    public void RandomizeAxis()
    {
        var random = Runtime.Current.Random;
        axis = MathUtil.NormalizedOrZero(new Vector3(random.Range(-100, 100), random.Range(-100, 100), random.Range(-100, 100)));
    }

    public override void Update()
    {
        var unit = MathUtil.NormalizedOrZero(axis);
        if (unit == Vector3.Zero) return;
        float radians = speed * Time.DeltaTime * (MathF.PI / 180f);
        Node.LocalRotation *= Quaternion.CreateFromAxisAngle(unit, radians);
    }
}
