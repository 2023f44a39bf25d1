/*
 * Guards the rule that running tweens allocate no memory per frame. It sets up 200 endless tweens
 * spread over eight kinds, runs warm-up frames, and then measures 600 more. Set-up may allocate,
 * since nodes, names and closures are made before the measurement.
 */
using System.Numerics;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Tweens;

namespace Wisp.Engine.Tests.TweenTests;

// The class, not the namespace of the same name that encloses it.
using Tweens = Wisp.Engine.Tweens.Tweens;

public class TweenAllocationTests
{
    [Fact]
    public void Two_hundred_looping_tweens_run_600_frames_without_allocating()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        float sink = 0f;
        var path = new[] { new Vector3(1, 0, 0), new Vector3(1, 0, 1), new Vector3(0, 0, 1) };
        for (int i = 0; i < 200; i++)
        {
            var node = new Node("n" + i);
            switch (i % 8)
            {
                case 0: node.TweenMove(new Vector3(i, 1, 0), 0.7f).SetLoops(-1, LoopType.Yoyo); break;
                // Relative and incremental, so its values keep growing, and updated on the physics
                // step to bring that update route into the measurement too.
                case 1: node.TweenLocalMoveX(2f, 0.3f).SetRelative().SetLoops(-1, LoopType.Incremental).SetUpdate(physicsStep: true); break;
                case 2: node.TweenRotate(new Vector3(0, 180, 0), 0.5f, RotateMode.FastBeyond360).SetRelative().SetLoops(-1, LoopType.Incremental); break;
                case 3: node.TweenShakePosition(0.5f, 0.2f).SetLoops(-1); break;
                case 4: node.TweenJump(new Vector3(0, 0, 3), 1f, 2, 0.8f).SetLoops(-1, LoopType.Yoyo); break;
                case 5: node.TweenPath(path, 1.1f, closed: true).SetLookAt(0.05f).SetLoops(-1); break;
                // These tweens write one shared captured variable; its value does not matter, only
                // that getter, setter and curve are run.
                case 6: Tweens.To(() => sink, v => sink = v, 1f, 0.4f, node).SetEase(AnimationCurve.EaseInOut(0, 0, 1, 1)).SetLoops(-1, LoopType.Yoyo); break;
                default: node.TweenScale(2f, 0.6f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo); break;
            }
        }
        host.Step(120); // warm-up: lists grown, code jitted

        long allocated = AllocationProbe.Least(() => host.Step(600));

        // With every tween still active, a zero cannot come from tweens that ended early and left
        // nothing to do.
        Assert.Equal(200, host.Runtime.Tweens.ActiveCount);
        Assert.Equal(0L, allocated);
    }
}
