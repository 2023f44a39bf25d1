namespace Wisp.Engine;

/// <summary>Orders colliders by creation id, the documented order of overlap results.</summary>
internal sealed class ColliderIdOrder : IComparer<Collider>
{
    public static readonly ColliderIdOrder Instance = new();

    public int Compare(Collider? x, Collider? y) => (x?.Id ?? 0).CompareTo(y?.Id ?? 0);
}
