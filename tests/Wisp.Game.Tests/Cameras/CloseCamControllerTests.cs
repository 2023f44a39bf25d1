/*
 * Checks that CloseCamController aims its virtual camera at the game manager's current character
 * and raises the camera's priority while a dive key is down. CloseCamScene builds the ghost,
 * manager, camera and controller in a new scene, and each test then scripts key events for the
 * host's next frame and steps to apply them.
 */
using Wisp.Engine.Cameras;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Input;
using Wisp.Game.Cameras;
using Wisp.Game.Core;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Cameras;

public class CloseCamControllerTests
{
    /// <summary>A ghost the game manager knows and a close camera at priority 0 with its controller.</summary>
    private static (GhostCharacter Ghost, VirtualCamera Cam) CloseCamScene(HeadlessHost host)
    {
        host.NewScene();
        var ghost = new Node("Ghost").AddComponent<GhostCharacter>();
        new Node("Game").AddComponent<GameManager>().currentMainCharacter = ghost;
        var cam = new Node("Close Cam").AddComponent<VirtualCamera>();
        cam.Priority = 0;
        new Node("Close").AddComponent<CloseCamController>().closeCam = cam;
        return (ghost, cam);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.GamepadA)]
    public void The_close_camera_films_the_ghost_and_wins_while_the_dive_key_is_held(Key key)
    {
        using var host = new HeadlessHost();
        var (ghost, cam) = CloseCamScene(host);
        // The targets are read after one step, which gives the controller a frame to find the
        // ghost through the manager.
        host.Step();
        Assert.Same(ghost.Node, cam.Follow);
        Assert.Same(ghost.Node, cam.LookAt);

        host.Script.KeyDown(host.NextFrame, key);
        host.Step();
        Assert.Equal(50, cam.Priority);
        // Five more held frames show that the priority follows the key's state and does not last
        // just for the frame of the press.
        host.Step(5);
        Assert.Equal(50, cam.Priority);

        host.Script.KeyUp(host.NextFrame, key);
        host.Step();
        Assert.Equal(0, cam.Priority);
    }

    [Fact]
    public void Letting_go_of_one_dive_key_while_the_other_is_held_keeps_the_close_up()
    {
        using var host = new HeadlessHost();
        var (_, cam) = CloseCamScene(host);
        host.Step();

        host.Script.KeyDown(host.NextFrame, Key.Space);
        host.Step();
        host.Script.KeyDown(host.NextFrame, Key.GamepadA);
        host.Step();
        host.Script.KeyUp(host.NextFrame, Key.Space);
        host.Step();
        // Space has just been released, yet GamepadA still counts, so a release alone must not
        // drop the priority to 0.
        Assert.Equal(50, cam.Priority);

        host.Script.KeyUp(host.NextFrame, Key.GamepadA);
        host.Step();
        Assert.Equal(0, cam.Priority);
    }
}
