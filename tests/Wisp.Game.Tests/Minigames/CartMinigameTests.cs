/*
 * Checks how the cart minigame swaps the camera's viewpoint while the screen fades. The test wires
 * a camera with its brain, a manager and a fader, calls StartGame and then GoToMinigameView, and
 * steps 0.1 s twice, looking at the camera on either side of the blackout.
 */
using Wisp.Engine.Cameras;
using Wisp.Engine.Core;
using Wisp.Engine.UI;
using Wisp.Game.Cameras;
using Wisp.Game.Core;
using Wisp.Game.Minigames;
using Wisp.Game.Tests.Fixtures;

namespace Wisp.Game.Tests.Minigames;

/// <summary>The camera viewpoint change behind a fade.</summary>
public class CartMinigameTests
{
    [Fact]
    public void At_black_the_camera_takes_the_targets_position_and_keeps_its_rotation()
    {
        var scene = GameSceneBuilder.Start().WithLevel().WithGameManager();
        using var host = scene.Host;
        var manager = scene.Manager!;
        var cameraNode = new Node("MainCamera") { LocalPosition = new Vector3(0, 10, -6) };
        var rotation = MathUtil.FromEuler(new Vector3(50, 0, 0));
        cameraNode.Rotation = rotation;
        cameraNode.AddComponent<Camera>();
        var brain = cameraNode.AddComponent<CameraBrain>();
        manager.cameraManager = new Node("Cameras").AddComponent<CameraManager>();
        manager.cameraManager.camBrain = brain;
        // The node stays inactive while its parts are added, so the image and the controller are
        // both in place when it is switched on.
        var fader = new Node("Fader");
        fader.SetActive(false);
        fader.AddComponent<Image>();
        fader.AddComponent<FaderController>();
        fader.SetActive(true);
        host.StepSeconds(0.3f);

        var cart = new Node("Cart").AddComponent<CartMinigameController>();
        cart.targetCam = new Node("View") { LocalPosition = new Vector3(4, 3, 2), Rotation = MathUtil.FromEuler(new Vector3(0, 90, 0)) };
        // Null means the event has not been raised yet; false afterwards means it was raised while
        // the brain was off.
        bool? brainOnAtEvent = null;
        cart.onFadeInEvent.AddListener(() => brainOnAtEvent = brain.Enabled);
        cart.StartGame();
        cart.GoToMinigameView();
        host.StepSeconds(0.1f);
        Assert.Equal(new Vector3(0, 10, -6), cameraNode.Position);
        Assert.Null(brainOnAtEvent);

        host.StepSeconds(0.1f);
        Assert.False(brainOnAtEvent);
        Assert.True(brain.Enabled);
        Assert.Equal(new Vector3(4, 3, 2), cameraNode.Position);
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, cameraNode.Rotation)) > 0.9999f);
    }
}
