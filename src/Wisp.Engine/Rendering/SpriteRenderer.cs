using Wisp.Engine.Core;

namespace Wisp.Engine.Rendering;

/// <summary>
/// A flat sprite lying in its node's x-z plane (danger circles, detection areas, markers): a filled
/// circle, a ring or a square of <see cref="size"/> world units, scaled by the node.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public SpriteShape shape = SpriteShape.Circle;
    public Color color = new(1f, 0.3f, 0.3f, 0.5f);

    /// <summary>Width (x) and depth (z) in world units before the node's scale.</summary>
    public Vector2 size = Vector2.One;

    /// <summary>Ring thickness as a fraction of the radius.</summary>
    public float ringWidth = 0.15f;

    /// <summary>Height above the node at which the sprite lies, so it never fights with the floor or lies under a rug (up to 0.03 thick).</summary>
    public float lift = 0.04f;

    /// <summary>Drawing order among sprites; higher draws later (on top).</summary>
    public int sortingOrder;
}
