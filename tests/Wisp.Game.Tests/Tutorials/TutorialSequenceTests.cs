/*
 * Checks the order and timing in which tutorial steps are shown and hidden. Build makes a tutorial
 * with hidden child nodes and runs one frame, after which the tests call it and step the host. The
 * index moves on with each call, but the node appears only on a later frame, so several calls in
 * one frame each get their own step.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Game.Core;

namespace Wisp.Game.Tests.Tutorials;

public class TutorialSequenceTests
{
    /// <summary>
    /// The caller takes over the host and has to dispose it, which each test does with a using
    /// declaration.
    /// </summary>
    private static (HeadlessHost Host, TutorialSequence Tutorial, Node[] Steps) Build(int steps)
    {
        var host = new HeadlessHost();
        host.NewScene();
        var tutorial = new Node("Tutorial").AddComponent<TutorialSequence>();
        var nodes = new Node[steps];
        for (int i = 0; i < steps; i++)
        {
            nodes[i] = new Node("Step " + i, tutorial.Node);
            nodes[i].SetActive(false);
            tutorial.tutorialStep.Add(nodes[i]);
        }
        host.Step();
        return (host, tutorial, nodes);
    }

    [Fact]
    public void Each_call_shows_the_next_step_on_the_next_frame_and_earlier_steps_stay()
    {
        var (host, tutorial, steps) = Build(3);
        using var _ = host;

        tutorial.ShowNextStep(0f);
        // Even a delay of 0 waits for the next frame, so nothing shows yet.
        Assert.False(steps[0].ActiveSelf);
        host.Step();
        Assert.True(steps[0].ActiveSelf);

        // Two calls in one frame show two different steps, not the second one twice.
        tutorial.ShowNextStep(0f);
        tutorial.ShowNextStep(0f);
        host.Step();
        Assert.All(steps, s => Assert.True(s.ActiveSelf));
        // The index counts from zero, so three calls end at 2.
        Assert.Equal(2, tutorial.StepIndex);
    }

    [Fact]
    public void Hiding_the_current_step_before_the_next_leaves_only_the_next_one_showing()
    {
        var (host, tutorial, steps) = Build(2);
        using var _ = host;
        tutorial.ShowNextStep(0f);
        host.Step();
        // Hiding acts on the step the index points at, so it has to come before the next call
        // moves the index on.
        tutorial.HideCurrentStep();
        tutorial.ShowNextStep(0f);
        host.Step();
        Assert.False(steps[0].ActiveSelf);
        Assert.True(steps[1].ActiveSelf);
    }

    [Fact]
    public void A_given_delay_holds_the_step_back_that_long()
    {
        var (host, tutorial, steps) = Build(1);
        using var _ = host;
        tutorial.ShowNextStep(0.5f);
        // Checked at 0.45 s and 0.55 s, on either side of the 0.5 s delay.
        host.StepSeconds(0.45f);
        Assert.False(steps[0].ActiveSelf);
        host.StepSeconds(0.1f);
        Assert.True(steps[0].ActiveSelf);
    }

    [Fact]
    public void Calls_past_the_last_step_and_hiding_before_the_first_do_nothing()
    {
        var (host, tutorial, steps) = Build(1);
        using var _ = host;
        // No step has been shown yet, so there is nothing to hide and the call must not throw.
        tutorial.HideCurrentStep();
        tutorial.ShowNextStep(0f);
        tutorial.ShowNextStep(0f);
        host.Step();
        Assert.True(steps[0].ActiveSelf);
        // The second call moved the index to 1, past the only step. Hiding now finds no node
        // there, so step 0 stays visible.
        tutorial.HideCurrentStep();
        Assert.True(steps[0].ActiveSelf);
        Assert.Equal(1, tutorial.StepIndex);
    }
}
