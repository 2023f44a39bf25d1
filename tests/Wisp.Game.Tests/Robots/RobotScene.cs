using Wisp.Engine.Animation;
using Wisp.Engine.Audio;
using Wisp.Engine.Cameras;
using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Engine.Rendering;
using Wisp.Engine.Tweens;
using Wisp.Engine.Vision;
using Wisp.Game.Core;
using Wisp.Game.Effects;
using Wisp.Game.Hazards.Projectiles;
using Wisp.Game.Npc;
using Wisp.Game.Player;
using Wisp.Game.Tests.Economy;
using Wisp.Game.Tests.Fixtures;
using Wisp.Game.Tests.Hazards;
using Wisp.Game.Tests.Npc;

namespace Wisp.Game.Tests.Robots;

/// <summary>
/// A level for robots built on the hazard scene (game manager, effects, the ghost far away): robots
/// with an animator, a counting weapon and optional head, danger circle, particles and vision cone;
/// the boss and its minions. One frame is one physics step (0.02 s).
/// </summary>
internal sealed class RobotScene : IDisposable
{
    /// <summary>The layer of obstacles that robots avoid or turn back at.</summary>
    public const int ObstacleLayer = 8;

    public const int ObstacleMask = 1 << ObstacleLayer;

    private static readonly string[] RobotParameters =
    [
        "IsMoving:bool", "Attacking:bool", "Die:trigger", "IsFiring:bool", "MoveSpeed:float",
        "Take Damage:trigger", "Attack:trigger",
    ];

    public readonly HazardScene Hazards;

    public RobotScene(Vector3? ghostAt = null)
    {
        Hazards = new HazardScene(ghostAt);
        Fx.robotSounds = LevelRig.Template<AudioSource>("RobotSound", "\"playOnAwake\": false");
    }

    public GhostCharacter Ghost => Hazards.Ghost;

    public GameManager Manager => Hazards.Manager;

    public FXManager Fx => Hazards.Fx;

    public float Now => Time.Now;

    /// <summary>A robot as level data makes one; <paramref name="data"/> sets its fields before its first frame.</summary>
    public static RobotCharacter Robot(Vector3 at, Action<RobotCharacter>? data = null, bool head = false,
        bool circle = false, bool cone = false, Vector3? farEnd = null)
    {
        var node = new Node("Robot") { LocalPosition = at };
        node.AddComponent<Animator>().Controller = Controller();
        new Node("Weapon", node).AddComponent<CountingWeapon>();
        if (cone)
        {
            var sight = new Node("Sight", node) { LocalPosition = new Vector3(0f, 0.3f, 0f) }.AddComponent<VisionCone>();
            sight.viewRadius = 6f;
            sight.viewAngle = 90f;
        }
        if (farEnd is { } end)
            node.AddComponent<SmoothPath>().Waypoints = [new PathWaypoint(Vector3.Zero), new PathWaypoint(end)];
        var robot = node.AddComponent<RobotCharacter>();
        robot.randomPatrolBehaviour = farEnd is null;
        robot.yoyoPatrol = farEnd is not null;
        if (head) robot.headTween = new Node("Head", node) { LocalPosition = new Vector3(0f, 1.5f, 0f) }.AddComponent<TweenAnimation>();
        if (circle) robot.attackZoneSprite = new Node("Circle", node).AddComponent<SpriteRenderer>();
        robot.chargeParticles = HazardScene.Quiet(new Node("Charge", node));
        data?.Invoke(robot);
        return robot;
    }

    /// <summary>The boss: an animator, a head 3 units up, a ray that starts off and charging particles.</summary>
    public static BossRobotBehaviour Boss(Vector3 at, Action<BossRobotBehaviour>? data = null)
    {
        var node = new Node("Boss") { LocalPosition = at };
        node.AddComponent<Animator>().Controller = Controller();
        var boss = node.AddComponent<BossRobotBehaviour>();
        boss.headController = new Node("Head", node) { LocalPosition = new Vector3(0f, 3f, 0f) };
        boss.attackRay = new Node("Ray", boss.headController);
        boss.attackRay.SetActive(false);
        boss.chargingParticles = HazardScene.Quiet(new Node("Charge", node));
        data?.Invoke(boss);
        return boss;
    }

    /// <summary>A minion with an animator, charging particles 1 unit up and a black-hole template on a weightless body.</summary>
    public static MinionBehaviour Minion(Vector3 at, Action<MinionBehaviour>? data = null)
    {
        var node = new Node("Minion") { LocalPosition = at };
        node.AddComponent<Animator>().Controller = Controller();
        HazardScene.Quiet(new Node("Charge", node) { LocalPosition = new Vector3(0f, 1f, 0f) });
        var minion = node.AddComponent<MinionBehaviour>();
        minion.projectile = LevelRig.Template<BlackHoleProjectile>("BlackHole");
        minion.projectile.Node.AddComponent<Rigidbody>().useGravity = false;
        data?.Invoke(minion);
        return minion;
    }

    public static CountingWeapon WeaponOf(RobotCharacter robot) => robot.GetComponentInChildren<CountingWeapon>()!;

    /// <summary>A static box on the obstacle layer.</summary>
    public static Node Obstacle(Vector3 at, Vector3 size)
    {
        var node = new Node("Obstacle") { LocalPosition = at, Layer = ObstacleLayer };
        node.AddComponent<BoxCollider>().size = size;
        return node;
    }

    public static AnimatorController Controller() => IdleController.Parse("Robot.json", RobotParameters);

    public void Step(int frames = 1) => Hazards.Step(frames);

    public void StepSeconds(float seconds) => Hazards.StepSeconds(seconds);

    public bool StepUntil(Func<bool> condition, int maxFrames = 6000) => Hazards.Host.StepUntil(condition, maxFrames);

    public int Copies(string template) => Hazards.Copies(template);

    public void Dispose() => Hazards.Dispose();
}
