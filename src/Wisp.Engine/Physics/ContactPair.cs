using Wisp.Engine.Core;

namespace Wisp.Engine.Physics;

/// <summary>Two colliders that touch or overlap, tracked from step to step (A has the lower id).</summary>
internal sealed class ContactPair
{
    public ColliderBase A = null!;
    public ColliderBase B = null!;
    public Node? BodyNodeA;
    public Node? BodyNodeB;
    public bool Trigger;
    public int SeenStep;
    public bool Ended;

    // The solver's shape ids of the pair's contact as last met, in the solver's order, and the collider of the first.
    public ulong ShapeKey1, ShapeKey2;
    public ColliderBase First = null!;

    /// <summary>Velocity of B minus velocity of A just before they met.</summary>
    public Vector3 RelativeVelocity;

    /// <summary>Contact points of the last step, normals pointing from B towards A.</summary>
    public readonly List<ContactPoint> Points = new(4);

    public Collision? ForA, ForB;
    public Collision2D? ForA2D, ForB2D;

    public static long Key(ColliderBase a, ColliderBase b) => a.Id < b.Id ? Pack(a.Id, b.Id) : Pack(b.Id, a.Id);

    // Ids are creation counters; 32 bits each is far more than a run creates.
    private static long Pack(long lo, long hi) => (hi << 32) | (lo & 0xFFFFFFFFL);
}
