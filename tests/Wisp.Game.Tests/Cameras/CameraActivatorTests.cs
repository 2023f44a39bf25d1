/*
 * Checks the trigger volumes that switch a virtual camera on while the ghost is inside. Volume
 * builds a box with a CameraActivator and a camera on a separate node, Walker builds a body with
 * or without GhostCharacter, and WalkTo moves it and lets physics respond. The tests then read
 * which camera nodes are active.
 */
using Wisp.Engine.Cameras;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Physics;
using Wisp.Game.Cameras;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Cameras;

public class CameraActivatorTests
{
    private static VirtualCamera Volume(string name, Vector3 centre, Vector3 size)
    {
        var node = new Node(name) { Position = centre };
        var box = node.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        var camNode = new Node(name + " Cam");
        var cam = camNode.AddComponent<VirtualCamera>();
        // The camera starts off, so an active node later means the volume switched it on.
        camNode.SetActive(false);
        node.AddComponent<CameraActivator>().vCam = cam;
        return cam;
    }

    /// <summary>
    /// Ghost and person have the same collider and body; only the GhostCharacter component sets
    /// them apart for the activator.
    /// </summary>
    private static Rigidbody Walker(Vector3 at, bool ghost)
    {
        var node = new Node(ghost ? "Ghost" : "Person") { Position = at };
        if (ghost) node.AddComponent<GhostCharacter>();
        node.AddComponent<SphereCollider>().radius = 0.3f;
        var body = node.AddComponent<Rigidbody>();
        body.isKinematic = true;
        return body;
    }

    private static void WalkTo(HeadlessHost host, Rigidbody body, Vector3 to)
    {
        body.MovePosition(to);
        // The move is carried out by physics, so a few steps are needed before the volumes have
        // reported the entry or exit.
        host.Step(3);
    }

    [Fact]
    public void The_ghost_switches_a_volumes_camera_on_inside_and_off_on_leaving_whatever_other_volumes_hold_it()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        // Along x, A spans -2 to 2 and B spans 1 to 5, so they overlap from 1 to 2. The stop at
        // 1.5 is in both, and the one at 4 only in B, where leaving A must not disturb B's camera.
        var a = Volume("A", new Vector3(0, 0, 0), new Vector3(4, 4, 4));
        var b = Volume("B", new Vector3(3, 0, 0), new Vector3(4, 4, 4));
        var ghost = Walker(new Vector3(-10, 0, 0), ghost: true);
        host.Step(2);
        Assert.False(a.Node.ActiveSelf);

        WalkTo(host, ghost, new Vector3(0, 0, 0));
        Assert.Equal((true, false), (a.Node.ActiveSelf, b.Node.ActiveSelf));

        WalkTo(host, ghost, new Vector3(1.5f, 0, 0));
        Assert.Equal((true, true), (a.Node.ActiveSelf, b.Node.ActiveSelf));

        WalkTo(host, ghost, new Vector3(4, 0, 0));
        Assert.Equal((false, true), (a.Node.ActiveSelf, b.Node.ActiveSelf));

        WalkTo(host, ghost, new Vector3(10, 0, 0));
        Assert.Equal((false, false), (a.Node.ActiveSelf, b.Node.ActiveSelf));
    }

    [Fact]
    public void Anything_but_the_ghost_leaves_the_camera_alone()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var a = Volume("A", Vector3.Zero, new Vector3(4, 4, 4));
        var person = Walker(new Vector3(-10, 0, 0), ghost: false);
        host.Step(2);

        WalkTo(host, person, Vector3.Zero);
        Assert.False(a.Node.ActiveSelf);
    }
}
