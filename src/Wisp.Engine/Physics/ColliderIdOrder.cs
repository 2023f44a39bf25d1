namespace Wisp.Engine.Physics;

/// <summary>Orders colliders by creation id, the documented order of overlap results.</summary>
internal sealed class ColliderIdOrder : IComparer<Collider>
{
    public static readonly ColliderIdOrder Instance = new();

    /// <summary>The same order as a cached delegate: sorting with it allocates nothing (sorting with the comparer makes a delegate each time).</summary>
    public static readonly Comparison<Collider> Comparison = Instance.Compare;

    public int Compare(Collider? x, Collider? y) => (x?.Id ?? 0).CompareTo(y?.Id ?? 0);
}
