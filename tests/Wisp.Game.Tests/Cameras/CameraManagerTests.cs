/*
 * Tests that CameraManager points the level's main virtual camera at a character, keeps it inside
 * the level and can raise it above other cameras. Rig wires a real camera, a brain and the top
 * virtual camera to the manager. The tests call the manager, step one frame so that the brain
 * moves the real camera, and compare its position. The last test leaves all the manager's cameras
 * unset.
 */
using Wisp.Engine.Cameras;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Physics;
using Wisp.Game.Cameras;

namespace Wisp.Game.Tests.Cameras;

public class CameraManagerTests
{
    private sealed class Rig : IDisposable
    {
        public Rig()
        {
            Host = new HeadlessHost();
            Host.NewScene();
            var camNode = new Node("Main Camera") { Tag = "MainCamera" };
            var camera = camNode.AddComponent<Camera>();
            var brain = camNode.AddComponent<CameraBrain>();
            // With no blend time the brain cuts straight to the live camera, so a single step is
            // enough to read the final position.
            brain.defaultBlend = 0f;
            Top = new Node("Top Camera").AddComponent<VirtualCamera>();
            // The camera sits at the target plus this offset: a ghost at (2, 0, 5) is seen from
            // (2, 10, -1).
            Top.followOffset = new Vector3(0, 10, -6);
            Manager = new Node("Cameras").AddComponent<CameraManager>();
            Manager.camBrain = brain;
            Manager.topCamera = Top;
            Manager.mainCam = camera;
        }

        public HeadlessHost Host { get; }
        public VirtualCamera Top { get; }
        public CameraManager Manager { get; }
        /// <summary>
        /// Reads the real camera and not the virtual one, so it also shows which virtual camera the
        /// brain has picked.
        /// </summary>
        public Vector3 Shown => Manager.mainCam!.Node.Position;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_main_camera_follows_the_character_it_is_given()
    {
        using var rig = new Rig();
        var ghost = new Node("Ghost") { Position = new Vector3(2, 0, 5) };
        rig.Manager.SetCharacterFollow(ghost);
        rig.Host.Step();
        Assert.Equal(new Vector3(2, 10, -1), rig.Shown);

        ghost.Position = new Vector3(-1, 0, 9);
        rig.Host.Step();
        Assert.Equal(new Vector3(-1, 10, 3), rig.Shown);
    }

    /// <summary>
    /// The ghost at (9, 0, -20) would put the camera at (9, 10, -26). The box pulls x back to 4 and
    /// z to -2. The sphere's bounds are x -5 to 5, y 1 to 11 and z 9 to 19, which gives (5, 10, 9),
    /// a point outside the round sphere itself.
    /// </summary>
    public static TheoryData<string, Vector3> Confiners() => new()
    {
        // The level's box spans x -4..4, y 0..12, z -2..30 around a node at (0, 6, 14).
        { "box", new Vector3(4, 10, -2) },
        // A sphere of radius 5 around (0, 6, 14) confines to its bounding box.
        { "sphere", new Vector3(5, 10, 9) },
    };

    [Theory]
    [MemberData(nameof(Confiners))]
    public void The_level_collider_becomes_the_main_cameras_confiner(string shape, Vector3 expected)
    {
        using var rig = new Rig();
        var level = new Node("Confiner") { Position = new Vector3(0, 6, 14) };
        Collider col;
        if (shape == "box")
        {
            var box = level.AddComponent<BoxCollider>();
            box.size = new Vector3(8, 12, 32);
            col = box;
        }
        else
        {
            var sphere = level.AddComponent<SphereCollider>();
            sphere.radius = 5f;
            col = sphere;
        }
        var ghost = new Node("Ghost") { Position = new Vector3(9, 0, -20) };
        rig.Manager.SetCharacterFollow(ghost);
        rig.Manager.SetLevelConfiner(col);
        rig.Host.Step();

        var shown = rig.Shown;
        Assert.True(Vector3.Distance(expected, shown) < 1e-3f, $"expected {expected}, got {shown}");
        // The confiner is created on the collider's own node and handed to the top camera.
        Assert.Same(level.GetComponent<CameraConfiner>(), rig.Top.confiner);
    }

    [Fact]
    public void Set_top_camera_raises_the_main_camera_above_the_others()
    {
        using var rig = new Rig();
        // The top camera has no follow target here, so it stays where it is placed and its offset
        // plays no part.
        rig.Top.Node.Position = new Vector3(0, 20, 0);
        var other = new Node("Other") { Position = new Vector3(5, 5, 5) }.AddComponent<VirtualCamera>();
        // 12 is enough to beat the top camera's starting priority, but less than the 15 that
        // SetTopCamera gives it.
        other.Priority = 12;
        rig.Host.Step();
        Assert.Equal(new Vector3(5, 5, 5), rig.Shown);

        rig.Manager.SetTopCamera();
        rig.Host.Step();
        Assert.Equal(15, rig.Top.Priority);
        Assert.Equal(new Vector3(0, 20, 0), rig.Shown);
    }

    [Fact]
    public void Without_cameras_every_operation_is_skipped()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        // None of the manager's three camera fields is set, so each call below has to cope with
        // null.
        var manager = new Node("Cameras").AddComponent<CameraManager>();
        var level = new Node("Level").AddComponent<BoxCollider>();
        manager.SetCharacterFollow(new Node("Ghost"));
        manager.SetLevelConfiner(level);
        manager.SetTopCamera();
        host.Step();

        // Skipped: no camera was made up to follow or confine, and the level's volume got no confiner.
        Assert.Null(manager.topCamera);
        Assert.Null(host.Find<VirtualCamera>());
        Assert.Null(level.GetComponent<CameraConfiner>());
        Assert.Equal(0, host.Runtime.Log.ExceptionCount);
    }
}
