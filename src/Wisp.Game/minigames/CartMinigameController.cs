using Wisp.Engine.Core;
using Wisp.Engine.Events;
using Wisp.Game.Core;

namespace Wisp.Game.Minigames;

/// <summary>Moves the main camera to a fixed viewpoint behind a fade.</summary>
public class CartMinigameController : Component
{
    public GameEvent onFadeInEvent = new();
    public Node? targetCam;

    private readonly Action _onFadeEvents;

    public CartMinigameController() => _onFadeEvents = OnFadeEvents;

    /// <summary>Fades to black, then the camera jumps to <see cref="targetCam"/>.</summary>
    public void GoToMinigameView() => FaderController.get.DoFadeIN(_onFadeEvents, null);

    /// <summary>
    /// The jump itself, at full black: the camera brain lets go of the camera, the fade-in event
    /// runs, the camera takes the target's position (keeping its rotation) and the brain takes over again.
    /// </summary>
    public void OnFadeEvents()
    {
        var manager = GameManager.get.cameraManager;
        var brain = Alive(manager) ? manager.camBrain : null;
        if (Alive(brain)) brain.Enabled = false;
        onFadeInEvent.Invoke();
        if (Alive(brain))
        {
            if (Alive(targetCam)) brain.Node.Position = targetCam.Position;
            brain.Enabled = true;
        }
    }

    /// <summary>Does nothing: the view change is the whole of this minigame's start.</summary>
    public void StartGame() { }
}
