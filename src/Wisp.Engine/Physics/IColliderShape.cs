namespace Wisp.Engine.Physics;

/// <summary>A Jitter shape that knows the collider it stands for, so filters and queries need no lookup.</summary>
internal interface IColliderShape
{
    ColliderBase Collider { get; }
}
