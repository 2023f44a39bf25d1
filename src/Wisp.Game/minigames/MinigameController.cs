using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Events;
using Wisp.Engine.Rendering;
using Wisp.Game.Core;
using Wisp.Game.Effects;

namespace Wisp.Game.Minigames;

/// <summary>
/// Swaps the level for a two-dimensional screen game behind a fade: hides the level, runs a fresh
/// copy of the game's template, starts a new copy after each failure and brings the level back on
/// completion.
/// </summary>
public class MinigameController : Component
{
    public Node? minigameContent;
    public Node? outsideContent;
    public GameEvent OnMiniGameCompletedEvent = new();
    public Node? currentMinIGameContent;

    // Made once so that a fade hands the fader no new delegate.
    private readonly Action _activateContent;
    private readonly Action _restartContent;
    private readonly Action _deActivateContent;
    private readonly Action _invokeCompleted;

    public MinigameController()
    {
        _activateContent = ActivateContent;
        _restartContent = RestartContent;
        _deActivateContent = DeActivateContent;
        _invokeCompleted = RaiseCompleted;
    }

    /// <summary>Fades to black, then the screen game replaces the level.</summary>
    public void SwitchToMinigameScreen() => FaderController.get.DoFadeIN(_activateContent, null);

    /// <summary>Brings the level back: visible at once, the completion event and the copy's removal at black.</summary>
    public void OnMiniGameCompleted()
    {
        SetCameraOutline(true);
        if (Alive(outsideContent)) outsideContent.SetActive(true);
        FaderController.get.DoFadeIN(_deActivateContent, _invokeCompleted);
    }

    /// <summary>Reports the failed attempt, then at black replaces the copy by a fresh one.</summary>
    public void OnMiniGameFail()
    {
        GameManager.get.SendGameOverAnalytics();
        FaderController.get.DoFadeIN(_restartContent, null);
    }

    private void ActivateContent()
    {
        SetCameraOutline(false);
        if (Alive(outsideContent)) outsideContent.SetActive(false);
        var template = minigameContent;
        if (Alive(template))
        {
            // The template itself never runs: every attempt plays an untouched copy of it.
            var copy = Objects.Instantiate(template, template.Position, template.Rotation, template.Parent);
            currentMinIGameContent = copy;
            copy.SetActive(true);
        }
        OutlineManagement.get.EnableOutline(false);
        CutCamera();
    }

    private void RestartContent()
    {
        // The old copy stays in the scene, inactive.
        if (Alive(currentMinIGameContent)) currentMinIGameContent.SetActive(false);
        ActivateContent();
    }

    private void DeActivateContent()
    {
        if (Alive(currentMinIGameContent)) currentMinIGameContent.SetActive(false);
        CutCamera();
    }

    // The game's board lies far from the level: at black the view jumps there and back rather than
    // sweeping across the gap as the screen fades in.
    private static void CutCamera()
    {
        var manager = GameManager.get.cameraManager;
        if (!Alive(manager)) return;
        var brain = manager.camBrain;
        if (!Alive(brain) || !brain.Enabled) return;
        brain.Enabled = false;
        brain.Enabled = true;
    }

    private void RaiseCompleted() => OnMiniGameCompletedEvent.Invoke();

    // The outline renderer sits on the camera rig, beside the camera manager.
    private static void SetCameraOutline(bool on)
    {
        var manager = GameManager.get.cameraManager;
        if (!Alive(manager)) return;
        var outline = manager.GetComponent<OutlineEffect>();
        if (Alive(outline)) outline.Enabled = on;
    }
}
