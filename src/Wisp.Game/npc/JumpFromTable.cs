using Wisp.Engine.Animation;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Tweens;

namespace Wisp.Game.Npc;

/// <summary>Nudges the animated node a little forward when one animation state of its animator ends.</summary>
public class JumpFromTable : Component
{
    /// <summary>How far and how fast the nudge goes.</summary>
    public const float NudgeDistance = 0.1f;
    public const float NudgeTime = 0.1f;

    // The animator state this belongs to; empty, any state that ends.
    [Data] private string state = "";

    private readonly Action<Animator, AnimatorState> _onExit;
    private Animator? _animator;

    public JumpFromTable() => _onExit = OnStateExit;

    public override void Awake()
    {
        _animator = GetComponent<Animator>();
        if (Alive(_animator)) _animator.StateExited += _onExit;
    }

    public override void OnDestroy()
    {
        if (Alive(_animator)) _animator.StateExited -= _onExit;
    }

    private void OnStateExit(Animator animator, AnimatorState exited)
    {
        if (state.Length > 0 && exited.Name != state) return;
        var node = animator.Node;
        node.TweenMove(node.Position + node.Forward * NudgeDistance, NudgeTime);
    }
}
