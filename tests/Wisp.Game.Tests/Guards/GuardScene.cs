using Wisp.Engine.Animation;
using Wisp.Engine.Cameras;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Game.Core;
using Wisp.Game.Npc;
using Wisp.Game.Player;
using Wisp.Game.Tests.Fixtures;

namespace Wisp.Game.Tests.Guards;

/// <summary>
/// A level built in code for patrols and watchers: the level, the game manager and the ghost, with
/// room to place colliders before the ghost's (queries report colliders in the order they were made).
/// One frame is one physics step (0.02 s).
/// </summary>
internal sealed class GuardScene : IDisposable
{
    public const float Frame = GameSceneBuilder.PhysicsFrame;

    private static readonly string[] Parameters =
    [
        "IsMoving:bool", "IsFiring:bool", "MoveSpeed:float", "WatchingEnfasis:float", "Turn180:trigger",
        "Walking:bool", "Running:bool", "Idle:bool", "Sleeping:bool", "Terrifed:bool", "isRunning:bool",
        "Attack:trigger", "GetDizzy:trigger", "Die:trigger",
    ];

    public readonly HeadlessHost Host;
    public readonly GameManager Manager;
    public readonly LevelView Level;
    public readonly GhostCharacter Ghost;

    public GuardScene(Vector3? ghostAt = null, Action? beforeGhost = null, int seed = 7)
    {
        var scene = GameSceneBuilder.Start(seed, Frame, "Gameplay").Weightless().WithLevel().WithGameManager("Managers", wireLevel: true);
        Host = scene.Host;
        Level = scene.Level!;
        Manager = scene.Manager!;
        beforeGhost?.Invoke();
        Ghost = scene.WithGhost(ghostAt ?? new Vector3(0f, 0.3f, 0f), GameSceneBuilder.GhostBody.Kinematic, Level.Node).Ghost!;
    }

    /// <summary>An animator with every parameter patrols and watchers use.</summary>
    public static Animator AddAnimator(Node node)
    {
        var animator = node.AddComponent<Animator>();
        animator.Controller = IdleController.Parse("Guard.json", Parameters);
        return animator;
    }

    /// <summary>A smooth path on a node, waypoints in the node's space.</summary>
    public static SmoothPath AddPath(Node node, bool looped, params Vector3[] waypoints)
    {
        var path = node.AddComponent<SmoothPath>();
        path.Waypoints = waypoints.Select(p => new PathWaypoint(p)).ToArray();
        path.Looped = looped;
        return path;
    }

    /// <summary>
    /// A patrolled character as level data makes one: an animator, the route on its node, the
    /// character, then the patrol with its data in place before it wakes.
    /// </summary>
    public static T Patrolled<T>(Vector3 at, Vector3[] route, Action<T>? data = null, bool looped = false, Quaternion? rotation = null)
        where T : CharacterPatrolController, new()
    {
        var node = new Node("Walker") { LocalPosition = at, LocalRotation = rotation ?? Quaternion.Identity };
        AddAnimator(node);
        AddPath(node, looped, route);
        node.AddComponent<BaseCharacter>();
        var patrol = new T();
        data?.Invoke(patrol);
        return node.AddComponentInstance(patrol);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Steps frame by frame until the condition holds; the seconds it took.</summary>
    public float SecondsUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        float start = Time.Now;
        Assert.True(Host.StepUntil(condition, (int)(maxSeconds / Frame)), "the condition never held");
        return Time.Now - start;
    }

    public void Dispose() => Host.Dispose();

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) => GameSceneBuilder.Near(expected, actual, tolerance);
}
