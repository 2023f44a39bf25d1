namespace Wisp.Engine;

/// <summary>Base of the 3D collision shapes on a node.</summary>
public abstract class Collider : Component
{
    /// <summary>Overlaps are reported, no collision response.</summary>
    public bool isTrigger;
}
