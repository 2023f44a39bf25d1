using Wisp.Engine.Core;
using Wisp.Engine.Rendering;

namespace Wisp.Engine.Tweens;

/// <summary>
/// A tween set up in level data on its node: a move, rotation, scale or fade of the node to
/// <see cref="endValue"/> (or by <see cref="offset"/> when <see cref="relative"/>) over
/// <see cref="duration"/> seconds after <see cref="delay"/>, with an ease, loops, and an event when
/// it completes. It plays on <see cref="Play"/>, or by itself on start with <see cref="autoPlay"/>.
/// </summary>
public class TweenAnimation : AuthoredTween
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

    private Vector3 _startPosition;
    private Quaternion _startRotation;
    private Vector3 _startScale;
    private float _startAlpha;

    /// <summary>
    /// Stops every authored tween component on <paramref name="node"/> (tween animations and tween
    /// paths) where they are; returns how many were running.
    /// </summary>
    public static int KillAll(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        int running = 0;
        foreach (var a in node.GetComponents<AuthoredTween>())
        {
            if (a.IsActive) running++;
            a.Kill();
        }
        return running;
    }

    protected override void RememberStart()
    {
        _startPosition = Node.LocalPosition;
        _startRotation = Node.LocalRotation;
        _startScale = Node.LocalScale;
        var r = GetComponent<Renderer>();
        _startAlpha = r is not null ? r.Material.color.A : 1f;
    }

    protected override void RestoreStart()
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

    protected override Tween Make()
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
        return Finish(t, ease, easeCurve, delay, loops, loopType);
    }
}
