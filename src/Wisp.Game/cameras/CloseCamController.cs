using Wisp.Engine.Cameras;
using Wisp.Engine.Core;
using Wisp.Engine.Input;
using Wisp.Game.Core;

namespace Wisp.Game.Cameras;

/// <summary>A close-up virtual camera on the ghost, shown while the space key is held.</summary>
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
        if (Input.GetKeyDown(Key.Space)) closeCam.Priority = 50;
        if (Input.GetKeyUp(Key.Space)) closeCam.Priority = 0;
    }
}
