using System.Collections;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Sequences;

namespace Wisp.Game.Core;

/// <summary>A step-by-step tutorial: each call shows the next of its step nodes, in list order.</summary>
public class TutorialSequence : Component
{
    [Data] private int stepIndex = -1;
    public List<Node> tutorialStep = new();

    /// <summary>Index of the step shown last; −1 before the first.</summary>
    public int StepIndex => stepIndex;

    /// <summary>Moves on to the next step and shows it after <paramref name="delay"/> seconds (on the next frame at the soonest).</summary>
    public void ShowNextStep(float delay)
    {
        stepIndex += 1;
        StartSequence(DelayedStep(stepIndex, delay));
    }

    /// <summary>Hides the step shown last.</summary>
    public void HideCurrentStep()
    {
        var step = StepAt(stepIndex);
        if (step is not null) step.SetActive(false);
    }

    // The step is fixed when it is asked for, so two quick calls show two steps rather than one twice.
    private IEnumerator DelayedStep(int index, float delay)
    {
        yield return Wait.Seconds(MathF.Max(0f, delay));
        var step = StepAt(index);
        if (step is not null) step.SetActive(true);
    }

    private Node? StepAt(int index) =>
        index >= 0 && index < tutorialStep.Count && Alive(tutorialStep[index]) ? tutorialStep[index] : null;
}
