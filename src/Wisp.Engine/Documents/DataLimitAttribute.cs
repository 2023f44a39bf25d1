namespace Wisp.Engine.Documents;

/// <summary>
/// The range a number (or each component of a vector) of document data must keep, because the
/// physics or a frame's work cannot bear more. Outside it the document fails to load, or, with
/// <see cref="Clamp"/>, the value is brought into range with one warning naming the file and path.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false, Inherited = true)]
public sealed class DataLimitAttribute : Attribute
{
    public DataLimitAttribute(double min, double max)
    {
        Min = min;
        Max = max;
    }

    public double Min { get; }

    public double Max { get; }

    /// <summary>Clamp with a warning instead of failing the load.</summary>
    public bool Clamp { get; init; }

    /// <summary>Sizes of colliders: positive, and no larger than the world.</summary>
    public const double SmallestSize = 1e-4;

    /// <summary>How far from the origin anything in a document may sit, and the largest size it may have (units).</summary>
    public const double WorldExtent = 10_000;
}
