namespace Wisp.Engine.Physics;

/// <summary>Orders a step's notifications by the pair's collider ids, then by phase.</summary>
internal sealed class ContactEventOrder : IComparer<ContactEvent>
{
    public static readonly ContactEventOrder Instance = new();

    /// <summary>The same order as a cached delegate: sorting with it allocates nothing (sorting with the comparer makes a delegate each time).</summary>
    public static readonly Comparison<ContactEvent> Comparison = Instance.Compare;

    public int Compare(ContactEvent x, ContactEvent y)
    {
        int c = x.Pair.A.Id.CompareTo(y.Pair.A.Id);
        if (c != 0) return c;
        c = x.Pair.B.Id.CompareTo(y.Pair.B.Id);
        return c != 0 ? c : x.Kind.CompareTo(y.Kind);
    }
}
