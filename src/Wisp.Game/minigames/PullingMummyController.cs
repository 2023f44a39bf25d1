using Wisp.Engine.Animation;
using Wisp.Engine.Core;
using Wisp.Engine.Tweens;

namespace Wisp.Game.Minigames;

/// <summary>A mummy that reaches to a point and back, pulling, each time level data asks.</summary>
public class PullingMummyController : Component
{
    public const string PullingParameter = "Pulling";
    public const float ReachTime = 0.6f;

    public Node? targetPosition;

    private Animator? _animator;

    public override void Awake() => _animator = GetComponentInChildren<Animator>();

    /// <summary>One pull: out to <see cref="targetPosition"/> and back, with the animator's "Pulling" on meanwhile.</summary>
    public void GoAndPull()
    {
        var target = targetPosition;
        if (!Alive(target)) return;
        SetPulling(true);
        Node.TweenMove(target.Position, ReachTime)
            .SetLoops(2, LoopType.Yoyo)
            .SetEase(Ease.OutSine)
            .OnComplete(() => SetPulling(false));
    }

    private void SetPulling(bool on)
    {
        if (Alive(_animator)) _animator.SetBool(PullingParameter, on);
    }
}
