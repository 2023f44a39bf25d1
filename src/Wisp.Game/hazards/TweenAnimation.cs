namespace Wisp.Game;

/// <summary>
/// A tween set up in level data on its node: a local move by <see cref="offset"/> over
/// <see cref="duration"/>, after <see cref="delay"/>, played on request.
/// </summary>
public class TweenAnimation : Component
{
    public Vector3 offset;
    public float duration = 1f;
    public float delay;
    public Ease ease = Ease.OutQuad;

    /// <summary>Plays the tween from where the node stands now.</summary>
    public void Play() =>
        Node.TweenLocalMove(Node.LocalPosition + offset, duration).SetDelay(delay).SetEase(ease);
}
