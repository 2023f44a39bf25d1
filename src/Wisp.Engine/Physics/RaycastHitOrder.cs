namespace Wisp.Engine.Physics;

/// <summary>Orders hits nearest first; equal distances by collider creation id.</summary>
internal sealed class RaycastHitOrder : IComparer<RaycastHit>
{
    public static readonly RaycastHitOrder Instance = new();

    /// <summary>The same order as a cached delegate: sorting with it allocates nothing (sorting with the comparer makes a delegate each time).</summary>
    public static readonly Comparison<RaycastHit> Comparison = Instance.Compare;

    public int Compare(RaycastHit x, RaycastHit y)
    {
        int c = x.distance.CompareTo(y.distance);
        return c != 0 ? c : x.collider.Id.CompareTo(y.collider.Id);
    }
}
