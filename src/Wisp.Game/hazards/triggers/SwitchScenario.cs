using Wisp.Engine.Core;
using Wisp.Game.Core;

namespace Wisp.Game.Hazards.Triggers;

/// <summary>Swaps two versions of the scenery behind a fade to black, then runs a script.</summary>
public class SwitchScenario : Component
{
    public Node? firstScenario;
    public Node? secondScenario;
    public EventSequenceController? sequencer;

    private readonly Action _switch;

    public SwitchScenario() => _switch = Switch;

    /// <summary>Fades to black, swaps the scenery there and runs the script while the screen clears.</summary>
    public void DoSwitch() => FaderController.get.DoFadeIN(_switch, null);

    private void Switch()
    {
        if (Alive(firstScenario)) firstScenario.SetActive(false);
        if (Alive(secondScenario)) secondScenario.SetActive(true);
        if (Alive(sequencer)) sequencer.ActivateEventSequence();
    }
}
