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

    private Tween? _tween;
    private Vector3 _startPosition;

    /// <summary>Plays the tween from where the node stands now.</summary>
    public void Play()
    {
        _startPosition = Node.LocalPosition;
        _tween = Node.TweenLocalMove(_startPosition + offset, duration).SetDelay(delay).SetEase(ease);
    }

    /// <summary>Plays the tween again from where its last play began (from here when it never played).</summary>
    public void Restart()
    {
        if (_tween is null)
        {
            Play();
            return;
        }
        _tween.Kill();
        Node.LocalPosition = _startPosition;
        _tween = Node.TweenLocalMove(_startPosition + offset, duration).SetDelay(delay).SetEase(ease);
    }

    /// <summary>Holds the tween where it is.</summary>
    public void Pause() => _tween?.Pause();
}
