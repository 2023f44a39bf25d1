using Wisp.Engine.Core;
using Wisp.Engine.Events;

namespace Wisp.Engine.Tweens;

/// <summary>
/// What the tween components set up in level data share: one tween at a time, played, paused,
/// restarted from where its last play began, killed or completed, with <see cref="onComplete"/>
/// when it ends and <c>autoPlay</c> on start. Each kind says how it remembers its start, returns
/// to it and makes its tween.
/// </summary>
public abstract class AuthoredTween : Component
{
    public bool autoPlay;
    public GameEvent onComplete = new();

    private Tween? _tween;
    private bool _hasStart;
    private readonly Action _completed;

    protected AuthoredTween() => _completed = OnTweenCompleted;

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
        _hasStart = true;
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

    /// <summary>Notes what <see cref="RestoreStart"/> puts back, as a play begins.</summary>
    protected abstract void RememberStart();

    /// <summary>Puts the node back where the last play began.</summary>
    protected abstract void RestoreStart();

    /// <summary>Makes the tween from the node as it stands; <see cref="Finish"/> adds the shared settings.</summary>
    protected abstract Tween? Make();

    /// <summary>The ease (a keyed curve over the named ease), delay, loops and the completion every kind sets.</summary>
    protected Tween Finish(Tween t, Ease ease, AnimationCurve? easeCurve, float delay, int loops, LoopType loopType)
    {
        if (easeCurve is { length: > 0 }) t.SetEase(easeCurve);
        else t.SetEase(ease);
        return t.SetDelay(delay).SetLoops(loops, loopType).OnComplete(_completed);
    }

    private void OnTweenCompleted()
    {
        _tween = null;
        onComplete.Invoke();
    }
}
