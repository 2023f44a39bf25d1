using Wisp.Engine.Core;
using Wisp.Engine.Input;
using Wisp.Engine.Tweens;

namespace Wisp.Game.Minigames;

/// <summary>
/// A strength-tester panel: a pointer sweeps from the first frame and a tap stops it where it is.
/// Scoring and closing are up to level data.
/// </summary>
public class HammerMinigameController : Component
{
    /// <summary>How far the pointer's local x sweeps from where it starts.</summary>
    public const float SweepDistance = 720f;
    public const float SweepTime = 1.5f;
    public const float CloseDelay = 0.4f;
    public const float ShrinkTime = 0.2f;

    public Tween? pointerTween;
    public Node? pointer;
    public Node? panel;
    public bool isPlaying;

    public override void Start()
    {
        isPlaying = true;
        if (!Alive(pointer)) return;
        pointerTween = pointer.TweenLocalMoveX(SweepDistance, SweepTime)
            .SetRelative()
            .SetEase(Ease.InOutCubic)
            .SetLoops(-1, LoopType.Yoyo);
    }

    public override void Update()
    {
        if (!isPlaying) return;
        int count = Input.TouchCount;
        for (int i = 0; i < count; i++)
        {
            if (Input.GetTouch(i).Phase != TouchPhase.Began) continue;
            // The pointer stays where the tap caught it; a later tap finds nothing to stop.
            pointerTween?.Kill();
            pointerTween = null;
            return;
        }
    }

    /// <summary>Whether the tester is still playing.</summary>
    public bool IsActive() => isPlaying;

    /// <summary>Stops the game; the panel shrinks away after a moment and is then switched off.</summary>
    public void CloseMiniGame()
    {
        isPlaying = false;
        var node = panel;
        if (!Alive(node)) return;
        node.TweenScale(0f, ShrinkTime)
            .SetDelay(CloseDelay)
            .OnComplete(() => { if (Alive(node)) node.SetActive(false); });
    }
}
