namespace Wisp.Engine.Tweens;

/// <summary>What a <see cref="TweenAnimation"/> animates on its node.</summary>
public enum TweenAnimationKind
{
    /// <summary>The world position.</summary>
    Move,

    /// <summary>The position in the parent's space.</summary>
    LocalMove,

    /// <summary>The world rotation, as Euler degrees.</summary>
    Rotate,

    /// <summary>The rotation in the parent's space, as Euler degrees.</summary>
    LocalRotate,

    /// <summary>The local scale.</summary>
    Scale,

    /// <summary>The alpha of the material colour of the node's renderer (the x of the end value).</summary>
    Fade,
}
