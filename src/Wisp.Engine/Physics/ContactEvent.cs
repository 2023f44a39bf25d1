namespace Wisp.Engine.Physics;

/// <summary>One notification waiting to be told to both sides of a pair.</summary>
internal readonly record struct ContactEvent(ContactPair Pair, ContactKind Kind);
