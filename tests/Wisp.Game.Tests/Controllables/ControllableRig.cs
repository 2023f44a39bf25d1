using Wisp.Engine.Animation;
using Wisp.Engine.Cameras;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Physics;
using Wisp.Engine.Services;
using Wisp.Game.Core;
using Wisp.Game.Player;
using Wisp.Game.Tests.Fixtures;

namespace Wisp.Game.Tests.Controllables;

/// <summary>
/// A bare gameplay scene for driven objects: a game manager (for the lost level), a camera looking
/// straight down from 20 units above the origin, and no gravity. One frame is one physics step (0.02 s).
/// </summary>
internal sealed class ControllableRig : IDisposable
{
    public const float Frame = GameSceneBuilder.PhysicsFrame;

    /// <summary>Layers the fixtures put things on: the aimed-at ground, people, platforms and blocks.</summary>
    public const int GroundLayer = 8;
    public const int EnemyLayer = 9;
    public const int PlatformLayer = 10;
    public const int BlockLayer = 11;

    /// <summary>The screen's centre, which the camera sees at the world origin.</summary>
    public static readonly Vector2 ScreenCentre = new(540, 960);

    private static readonly string[] Parameters =
    [
        "IsMoving:bool", "IsFiring:bool", "MoveSpeed:float", "Attack:trigger", "Shoot:trigger",
        "Jump:trigger", "SitTrap:trigger", "UnPossessFall:trigger",
    ];

    public readonly HeadlessHost Host;
    public readonly GameManager Manager;
    public readonly Camera Camera;

    public ControllableRig()
    {
        var scene = GameSceneBuilder.Start(seed: 11, frame: Frame, screen: new Vector2(1080, 1920))
            .Weightless().WithLevel().WithGameManager().WithTopCamera();
        Host = scene.Host;
        Manager = scene.Manager!;
        Camera = scene.Camera!;
    }

    /// <summary>
    /// A driven object of the given kind on a kinematic body, with an animator, set up before its
    /// first frame; it runs its first frame (and so subscribes) before it is returned, and is then put
    /// under control or not (null leaves it as it set itself up).
    /// </summary>
    public T Add<T>(Vector3 at, Action<T>? setUp = null, bool body = true, bool animator = true, bool? controlled = true) where T : ControllableEntity, new()
    {
        var node = new Node(typeof(T).Name) { LocalPosition = at };
        if (body)
        {
            var rb = node.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            rb.useGravity = false;
        }
        if (animator) AddAnimator(node);
        var entity = node.AddComponent<T>();
        setUp?.Invoke(entity);
        Host.Step();
        if (controlled is bool on) entity.ControlEntity(on);
        return entity;
    }

    public static Animator AddAnimator(Node node)
    {
        var animator = node.AddComponent<Animator>();
        animator.Controller = IdleController.Parse("Controllable.json", Parameters);
        return animator;
    }

    /// <summary>A wide static floor whose top is at height 0, on the ground layer.</summary>
    public Node Ground()
    {
        var node = new Node("Ground") { LocalPosition = new Vector3(0, -0.5f, 0), Layer = GroundLayer };
        node.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
        return node;
    }

    /// <summary>The screen point the camera shows a point of the floor at.</summary>
    public Vector2 ScreenPointOf(Vector3 ground)
    {
        var p = Camera.WorldToScreenPoint(ground);
        return new Vector2(p.X, p.Y);
    }

    public void Joystick(float x, float y) => TouchJoystick.onJoystickMove.Invoke(new Vector2(x, y));

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>A finger goes down at a point (the centre unless given) and the frame runs.</summary>
    public void TouchDown(Vector2? at = null)
    {
        Host.TouchDown(at ?? ScreenCentre);
        Host.Step();
    }

    /// <summary>The finger lifts and the frame runs.</summary>
    public void TouchUp()
    {
        Host.TouchUp();
        Host.Step();
    }

    public void Tap()
    {
        TouchDown();
        TouchUp();
    }

    public int Haptic(HapticKind kind) => Haptics.Current.Count(kind);

    /// <summary>Whether the level has been lost (ended without a win).</summary>
    public bool Lost => Manager.levelEnded;

    public static float Yaw(Node node)
    {
        var f = node.Forward;
        return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) => GameSceneBuilder.Near(expected, actual, tolerance);

    public void Dispose() => Host.Dispose();
}
