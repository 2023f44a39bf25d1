using Wisp.Engine.Cameras;
using Wisp.Engine.Core;
using Wisp.Engine.Input;
using Wisp.Game.Core;

namespace Wisp.Game.Cameras;

/// <summary>A close-up virtual camera on the ghost, shown while the dive key (Space, or the gamepad's A) is held.</summary>
public class CloseCamController : Component
{
    public VirtualCamera? closeCam;

    public override void Start()
    {
        if (!Alive(closeCam)) return;
        var ghost = GameManager.get.currentMainCharacter;
        if (!Alive(ghost)) return;
        closeCam.Follow = ghost.Node;
        closeCam.LookAt = ghost.Node;
    }

    public override void Update()
    {
        if (!Alive(closeCam)) return;
        // The gamepad's A is the dive key as Space is; letting go of one while the other is held keeps the close-up.
        if (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.GamepadA)) closeCam.Priority = 50;
        if ((Input.GetKeyUp(Key.Space) || Input.GetKeyUp(Key.GamepadA)) && !Input.GetKey(Key.Space) && !Input.GetKey(Key.GamepadA)) closeCam.Priority = 0;
    }
}
