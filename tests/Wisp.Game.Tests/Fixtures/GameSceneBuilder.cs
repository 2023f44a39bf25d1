using Wisp.Engine.Cameras;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Physics;
using Wisp.Engine.Rendering;
using Wisp.Game.Cameras;
using Wisp.Game.Core;
using Wisp.Game.Effects;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Fixtures;

/// <summary>
/// Builds a gameplay scene in code on a headless host, one piece a call, in the order called (the
/// order matters: physics queries report colliders in the order they were made). The feature rigs
/// differ only in which pieces they take and with what data.
/// </summary>
internal sealed class GameSceneBuilder
{
    /// <summary>One physics step (0.02 s), the frame most rigs run at.</summary>
    public const float PhysicsFrame = 0.02f;

    /// <summary>How the ghost's node carries a body.</summary>
    public enum GhostBody
    {
        /// <summary>No body: the ghost is moved by hand.</summary>
        None,

        /// <summary>A weightless body that does not turn.</summary>
        Floating,

        /// <summary>A weightless kinematic body.</summary>
        Kinematic,
    }

    private GameSceneBuilder(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public LevelView? Level { get; private set; }

    public GameManager? Manager { get; private set; }

    public FXManager? Fx { get; private set; }

    public CurrenciesManager? Currencies { get; private set; }

    public GhostCharacter? Ghost { get; private set; }

    public Camera? Camera { get; private set; }

    /// <summary>
    /// A new host with the given seed (1 unless given); a frame time, when given, is both the host's frame and the
    /// physics step. <paramref name="before"/> runs on the host before the empty scene is made.
    /// </summary>
    public static GameSceneBuilder Start(int seed = 1, float? frame = null, string scene = "Test", Vector2? screen = null, Action<HeadlessHost>? before = null)
    {
        var host = new HeadlessHost(seed);
        if (frame is { } f)
        {
            host.FrameTime = f;
            host.Runtime.Time.FixedDeltaTime = f;
        }
        if (screen is { } size) host.ScreenSize = size;
        before?.Invoke(host);
        return On(host, scene);
    }

    /// <summary>A new empty scene on a host that is already running, for tests that build several in turn.</summary>
    public static GameSceneBuilder On(HeadlessHost host, string scene = "Test")
    {
        host.NewScene(scene);
        return new GameSceneBuilder(host);
    }

    /// <summary>Turns gravity off, so that nothing falls unless a test makes it.</summary>
    public GameSceneBuilder Weightless()
    {
        Physics.gravity = Vector3.Zero;
        return this;
    }

    /// <summary>A level already in the scene, so the manager plays it instead of loading a template; optionally with an exit.</summary>
    public GameSceneBuilder WithLevel(Vector3? exit = null)
    {
        Level = new Node("Level").AddComponent<LevelView>();
        if (exit is { } at) Level.exitPosition = new Node("Exit") { LocalPosition = at };
        return this;
    }

    /// <summary>The managers node: currencies, effects and the game manager, wired to each other and the level.</summary>
    public GameSceneBuilder WithManagers()
    {
        var managers = new Node("Managers");
        Currencies = managers.AddComponent<CurrenciesManager>();
        Fx = managers.AddComponent<FXManager>();
        Manager = managers.AddComponent<GameManager>();
        Manager.currentLevel = Level;
        Manager.fxManager = Fx;
        Manager.currenciesManager = Currencies;
        return this;
    }

    /// <summary>A game manager alone on a node of the given name; it is told of the level only when asked.</summary>
    public GameSceneBuilder WithGameManager(string node = "GameManager", bool wireLevel = false)
    {
        Manager = new Node(node).AddComponent<GameManager>();
        if (wireLevel) Manager.currentLevel = Level;
        return this;
    }

    /// <summary>A main camera looking straight down from 20 units above the origin, known to the camera manager.</summary>
    public GameSceneBuilder WithTopCamera()
    {
        var cameraNode = new Node("MainCamera") { LocalPosition = new Vector3(0, 20, 0) };
        cameraNode.Rotation = MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        Camera = cameraNode.AddComponent<Camera>();
        Manager!.cameraManager = new Node("Cameras").AddComponent<CameraManager>();
        Manager.cameraManager.mainCam = Camera;
        return this;
    }

    /// <summary>The ghost: a sphere of radius 0.3, its hidden tether line, and the manager's main character.</summary>
    public GameSceneBuilder WithGhost(Vector3 at, GhostBody body = GhostBody.Floating, Node? parent = null)
    {
        var ghostNode = parent is null ? new Node("Ghost") : new Node("Ghost", parent);
        ghostNode.LocalPosition = at;
        if (body != GhostBody.None)
        {
            var rb = ghostNode.AddComponent<Rigidbody>();
            rb.useGravity = false;
            if (body == GhostBody.Kinematic) rb.isKinematic = true;
            else rb.freezeRotation = true;
        }
        ghostNode.AddComponent<SphereCollider>().radius = 0.3f;
        ghostNode.AddComponent<LineRenderer>().Enabled = false;
        Ghost = ghostNode.AddComponent<GhostCharacter>();
        Manager!.currentMainCharacter = Ghost;
        return this;
    }

    /// <summary>Fails unless two points lie within the tolerance of each other.</summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
