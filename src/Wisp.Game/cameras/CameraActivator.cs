using Wisp.Engine.Cameras;
using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Game.Player;

namespace Wisp.Game.Cameras;

/// <summary>Shows a virtual camera while the ghost is inside this trigger volume.</summary>
public class CameraActivator : Component
{
    public VirtualCamera? vCam;

    public override void OnTriggerEnter(Collider other)
    {
        if (Alive(vCam) && other.GetComponent<GhostCharacter>() is not null) vCam.Node.SetActive(true);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (Alive(vCam) && other.GetComponent<GhostCharacter>() is not null) vCam.Node.SetActive(false);
    }
}
