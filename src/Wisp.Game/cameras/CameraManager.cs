using Wisp.Engine.Cameras;
using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Game.Core;

namespace Wisp.Game.Cameras;

/// <summary>Holds the gameplay scene's cameras; points the main virtual camera at the ghost and confines it to the level.</summary>
public class CameraManager : Component
{
    /// <summary>The camera manager's engine camera; the scene's main camera when the manager has none.</summary>
    public static Camera? MainCamera()
    {
        var manager = GameManager.get.cameraManager;
        return Alive(manager) && Alive(manager.mainCam) ? manager.mainCam : Camera.Main;
    }

    /// <summary>Selector that drives the engine camera from the virtual cameras.</summary>
    public CameraBrain? camBrain;

    /// <summary>The main virtual camera.</summary>
    public VirtualCamera? topCamera;

    /// <summary>The engine camera, for rays through screen points.</summary>
    public Camera? mainCam;

    /// <summary>The post-processing volume's node.</summary>
    public Node? mainVolume;

    /// <summary>The main virtual camera follows the given node.</summary>
    public void SetCharacterFollow(Node? character)
    {
        if (!Alive(topCamera)) return;
        topCamera.Follow = Alive(character) ? character : null;
    }

    /// <summary>The main virtual camera is kept inside the given collider's volume.</summary>
    public void SetLevelConfiner(Collider? col)
    {
        if (!Alive(topCamera) || !Alive(col)) return;
        // The confiner sits on the collider's node, so it moves and turns with the level's volume.
        var confiner = col.Node.GetComponent<CameraConfiner>() ?? col.Node.AddComponent<CameraConfiner>();
        FitToCollider(confiner, col);
        topCamera.confiner = confiner;
    }

    /// <summary>Raises the main virtual camera's priority to 15.</summary>
    public void SetTopCamera()
    {
        if (Alive(topCamera)) topCamera.Priority = 15;
    }

    // The confiner box, in the collider node's frame, that encloses the collider's shape.
    private static void FitToCollider(CameraConfiner confiner, Collider col)
    {
        switch (col)
        {
            case BoxCollider box:
                confiner.center = box.center;
                confiner.size = box.size;
                break;
            case SphereCollider sphere:
                confiner.center = sphere.center;
                confiner.size = new Vector3(2f * sphere.radius);
                break;
            case CapsuleCollider capsule:
                var size = new Vector3(2f * capsule.radius);
                float length = MathF.Max(capsule.height, 2f * capsule.radius);
                if (capsule.direction == CapsuleDirection.X) size.X = length;
                else if (capsule.direction == CapsuleDirection.Y) size.Y = length;
                else size.Z = length;
                confiner.center = capsule.center;
                confiner.size = size;
                break;
            default:
                // An unknown shape confines to its centre point rather than not at all.
                confiner.center = col.Node.InverseTransformPoint(col.WorldCenter);
                confiner.size = Vector3.Zero;
                break;
        }
    }
}
