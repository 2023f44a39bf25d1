/*
 * Checks how a sequence lays tweens, gaps and callbacks on one timeline and then plays, completes
 * or kills them together. Each test makes its own host and moves time only through Step, in frames
 * of 0.125 s, so the state can be read between frames. Tweens have to be handed to a sequence
 * before either of them has run.
 */
using System.Numerics;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Tweens;

namespace Wisp.Engine.Tests.TweenTests;

// The class, not the namespace of the same name that encloses it.
using Tweens = Wisp.Engine.Tweens.Tweens;

public class TweenSequenceTests
{
    private static HeadlessHost NewHost()
    {
        var host = new HeadlessHost { FrameTime = 0.125f };
        host.NewScene();
        return host;
    }

    [Fact]
    public void Appended_joined_and_inserted_tweens_run_on_one_timeline()
    {
        using var host = NewHost();
        var a = new Node("a");
        var b = new Node("b");
        var c = new Node("c");
        var log = new List<string>();
        // Append starts at the current end, Join at the start of the entry appended last, and
        // Insert at an absolute time. So a runs 0 to 1 s, b 1 to 2, c moves 1 to 1.5 and scales
        // 0.5 to 0.75, and the gap ends at 2.5, where the callback sits.
        var seq = Tweens.Sequence()
            .Append(a.TweenMoveX(1f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("a")))
            .Append(b.TweenMoveX(1f, 1f).SetEase(Ease.Linear))
            .Join(c.TweenMoveX(2f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add("callback"))
            .Insert(0.5f, c.TweenScale(2f, 0.25f).SetEase(Ease.Linear));
        seq.OnComplete(() => log.Add("done"));
        Assert.Equal(2.5f, seq.Duration);

        // At 0.5 s the inserted scale is only just due, so c still has its old scale.
        host.Step(4);
        Assert.Equal(0.5f, a.Position.X, 4);
        Assert.Equal(0f, b.Position.X);
        Assert.Equal(Vector3.One, c.LocalScale);
        // Fourteen frames make 1.75 s: b is at 0.75 and both tweens of c have ended.
        host.Step(8 + 2);
        Assert.Equal(1f, a.Position.X);
        Assert.Equal(0.75f, b.Position.X, 4);
        Assert.Equal(2f, c.Position.X, 4);
        Assert.Equal(new Vector3(2f), c.LocalScale);
        Assert.Equal(new[] { "a" }, log);
        // At 2 s the tweens are over, but the trailing interval keeps the sequence active until
        // 2.5 s.
        host.Step(2);
        Assert.Equal(1f, b.Position.X);
        Assert.True(seq.IsActive);
        host.Step(4);
        Assert.False(seq.IsActive);
        Assert.Equal(new[] { "a", "callback", "done" }, log);
    }

    [Fact]
    public void A_delayed_sequence_waits_then_plays()
    {
        using var host = NewHost();
        var a = new Node("a");
        Tweens.Sequence().Append(a.TweenMoveX(1f, 0.5f).SetEase(Ease.Linear)).SetDelay(0.5f);
        host.Step(4);
        Assert.Equal(0f, a.Position.X);
        host.Step(2);
        Assert.Equal(0.5f, a.Position.X, 4);
    }

    [Fact]
    public void Completing_a_sequence_finishes_every_entry_once()
    {
        using var host = NewHost();
        var a = new Node("a");
        var b = new Node("b");
        int callbacks = 0, completes = 0;
        var seq = Tweens.Sequence()
            .Append(a.TweenMoveX(1f, 1f).OnComplete(() => completes++))
            .AppendCallback(() => callbacks++)
            .Append(b.TweenMoveX(3f, 1f).OnComplete(() => completes++));
        seq.OnComplete(() => completes++);
        // At 0.25 s the first tween is under way and the second has not begun, so Complete must
        // also run entries not yet reached.
        host.Step(2);
        seq.Complete();
        Assert.Equal(1f, a.Position.X);
        Assert.Equal(3f, b.Position.X);
        Assert.Equal(1, callbacks);
        // Three counts: one for each of the two tweens and one for the sequence itself.
        Assert.Equal(3, completes);
        host.Step(20);
        Assert.Equal(1, callbacks);
        Assert.Equal(3, completes);
    }

    [Fact]
    public void Killing_a_sequence_stops_its_tweens_and_kill_by_target_reaches_inside()
    {
        using var host = NewHost();
        var a = new Node("a");
        var b = new Node("b");
        var first = a.TweenMoveX(1f, 1f);
        var second = b.TweenMoveX(1f, 1f);
        var seq = Tweens.Sequence().Append(first).Join(second);
        host.Step(2);
        Assert.True(host.Runtime.Tweens.IsTweening(a));
        // Only the tween aimed at a is counted and ended; the sequence lives on with the other.
        Assert.Equal(1, a.KillTweens());
        Assert.False(first.IsActive);
        Assert.True(seq.IsActive);
        seq.Kill();
        Assert.False(second.IsActive);
        float x = b.Position.X;
        host.Step(8);
        Assert.Equal(x, b.Position.X);
    }

    [Fact]
    public void Sequences_refuse_what_they_cannot_place()
    {
        using var host = NewHost();
        var a = new Node("a");
        var running = a.TweenMoveX(1f, 1f);
        host.Step(1);
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(running));
        // An endless tween has no end after which a next entry could be placed.
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(a.TweenScale(2f, 1f).SetLoops(-1)));
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(a.TweenMoveY(8f, 4f).SetSpeedBased()));
        Assert.Throws<NotSupportedException>(() => Tweens.Sequence().SetLoops(3));
        // One step is enough to start a sequence and close it to new entries.
        var started = Tweens.Sequence().AppendInterval(1f);
        host.Step(1);
        Assert.Throws<InvalidOperationException>(() => started.AppendInterval(1f));
    }
}
