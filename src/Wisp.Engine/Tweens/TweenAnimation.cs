namespace Wisp.Engine;

/// <summary>
/// A tween set up in level data on its node: a move, rotation, scale or fade of the node to
/// <see cref="endValue"/> (or by <see cref="offset"/> when <see cref="relative"/>) over
/// <see cref="duration"/> seconds after <see cref="delay"/>, with an ease, loops, and an event when
/// it completes. It plays on <see cref="Play"/>, or by itself on start with <see cref="autoPlay"/>.
/// </summary>
public class TweenAnimation : Component
{
    public TweenAnimationKind kind = TweenAnimationKind.LocalMove;

    /// <summary>When set, the tween changes the value by <see cref="offset"/>; otherwise it goes to <see cref="endValue"/>.</summary>
    public bool relative = true;

    public Vector3 offset;
    public Vector3 endValue;
    public float duration = 1f;
    public float delay;
    public Ease ease = Ease.OutQuad;

    /// <summary>A keyframed ease; when it has keys it replaces <see cref="ease"/>.</summary>
    public AnimationCurve? easeCurve;

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int loops = 1;

    public LoopType loopType = LoopType.Restart;

    /// <summary>How a rotation travels to its Euler target.</summary>
    public RotateMode rotateMode = RotateMode.Fast;

    public bool autoPlay;
    public GameEvent onComplete = new();

    private Tween? _tween;
    private bool _hasStart;
    private Vector3 _startPosition;
    private Quaternion _startRotation;
    private Vector3 _startScale;
    private float _startAlpha;
    private readonly Action _completed;

    public TweenAnimation() => _completed = OnTweenCompleted;

    /// <summary>True while the tween runs (a tween waiting out its delay runs; a paused one does not).</summary>
    public bool IsPlaying => _tween is { IsPlaying: true };

    /// <summary>True from a play until the tween completes or is killed, paused or not.</summary>
    public bool IsActive => _tween is { IsActive: true };

    public override void Start()
    {
        if (autoPlay && _tween is null) Play();
    }

    public override void OnDestroy() => Kill();

    /// <summary>Resumes a paused tween; otherwise, unless it is running, plays it from where the node stands now.</summary>
    public void Play()
    {
        if (_tween is { IsActive: true })
        {
            _tween.Play();
            return;
        }
        RememberStart();
        _tween = Make();
    }

    /// <summary>Plays the tween again from where its last play began (from here when it never played).</summary>
    public void Restart()
    {
        if (!_hasStart)
        {
            Play();
            return;
        }
        _tween?.Kill();
        RestoreStart();
        _tween = Make();
    }

    /// <summary>Holds the tween where it is until <see cref="Play"/>.</summary>
    public void Pause() => _tween?.Pause();

    /// <summary>Stops the tween where it is, without its completion event.</summary>
    public void Kill()
    {
        var t = _tween;
        _tween = null;
        t?.Kill();
    }

    /// <summary>Jumps the tween to its end and raises <see cref="onComplete"/>.</summary>
    public void Complete() => _tween?.Complete();

    /// <summary>
    /// Stops every authored tween component on <paramref name="node"/> (tween animations and tween
    /// paths) where they are; returns how many were running.
    /// </summary>
    public static int KillAll(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        int running = 0;
        foreach (var a in node.GetComponents<TweenAnimation>())
        {
            if (a.IsActive) running++;
            a.Kill();
        }
        foreach (var p in node.GetComponents<TweenPathAnimation>())
        {
            if (p.IsActive) running++;
            p.Kill();
        }
        return running;
    }

    private void OnTweenCompleted()
    {
        _tween = null;
        onComplete.Invoke();
    }

    private void RememberStart()
    {
        _hasStart = true;
        _startPosition = Node.LocalPosition;
        _startRotation = Node.LocalRotation;
        _startScale = Node.LocalScale;
        var r = GetComponent<Renderer>();
        _startAlpha = r is not null ? r.Material.color.A : 1f;
    }

    private void RestoreStart()
    {
        switch (kind)
        {
            case TweenAnimationKind.Move:
            case TweenAnimationKind.LocalMove:
                Node.LocalPosition = _startPosition;
                break;
            case TweenAnimationKind.Rotate:
            case TweenAnimationKind.LocalRotate:
                Node.LocalRotation = _startRotation;
                break;
            case TweenAnimationKind.Scale:
                Node.LocalScale = _startScale;
                break;
            case TweenAnimationKind.Fade:
                var r = GetComponent<Renderer>();
                if (r is not null) r.Material.color = r.Material.color.WithAlpha(_startAlpha);
                break;
        }
    }

    private Tween Make()
    {
        var to = relative ? offset : endValue;
        Tween t;
        switch (kind)
        {
            case TweenAnimationKind.Move: t = Node.TweenMove(to, duration); break;
            case TweenAnimationKind.LocalMove: t = Node.TweenLocalMove(to, duration); break;
            case TweenAnimationKind.Rotate: t = Node.TweenRotate(to, duration, rotateMode); break;
            case TweenAnimationKind.LocalRotate: t = Node.TweenLocalRotate(to, duration, rotateMode); break;
            case TweenAnimationKind.Scale: t = Node.TweenScale(to, duration); break;
            case TweenAnimationKind.Fade:
                var material = (GetComponent<Renderer>() ?? throw new InvalidOperationException(
                    $"The fade tween animation on '{Node.Name}' needs a renderer on its node.")).Material;
                t = Tweens.Alpha(() => material.color, c => material.color = c, to.X, duration, Node);
                break;
            default: throw new InvalidOperationException($"Unknown tween animation kind {kind}.");
        }
        if (relative) t.SetRelative();
        if (easeCurve is { length: > 0 }) t.SetEase(easeCurve);
        else t.SetEase(ease);
        return t.SetDelay(delay).SetLoops(loops, loopType).OnComplete(_completed);
    }
}
