using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Physics;
using Wisp.Engine.Rendering;
using Wisp.Engine.Services;
using Wisp.Game.Core;
using Wisp.Game.Player;
using Wisp.Game.Tests.Fixtures;

namespace Wisp.Game.Tests.Player;

/// <summary>
/// A tiny gameplay scene built in code: a game manager, the ghost at a given height and whatever
/// possessable things a test places. One frame is one physics step (0.02 s).
/// </summary>
internal sealed class PlayerScene : IDisposable
{
    public const float Frame = GameSceneBuilder.PhysicsFrame;
    public const float GhostHeight = 0.3f;

    public readonly HeadlessHost Host;
    public readonly GameManager Manager;
    public readonly GhostCharacter Ghost;

    public PlayerScene(bool ghostBody = true, Vector3? ghostAt = null)
    {
        var scene = GameSceneBuilder.Start(seed: 7, frame: Frame).Weightless().WithLevel().WithGameManager();
        Host = scene.Host;
        Manager = scene.Manager!;
        var at = ghostAt ?? new Vector3(0, GhostHeight, 0);
        Ghost = scene.WithGhost(at, ghostBody ? GameSceneBuilder.GhostBody.Floating : GameSceneBuilder.GhostBody.None).Ghost!;
    }

    /// <summary>A possessable thing with a sphere collider, an outline and any extra set-up.</summary>
    public Possessable AddPossessable(string name, Vector3 at, float colliderRadius = 0.5f, Action<Possessable>? setUp = null, bool outline = true)
    {
        var node = new Node(name) { LocalPosition = at };
        node.AddComponent<SphereCollider>().radius = colliderRadius;
        if (outline) node.AddComponent<Outline>();
        var p = node.AddComponent<Possessable>();
        setUp?.Invoke(p);
        return p;
    }

    /// <summary>The finger touches down and lifts on the next frame; both frames run.</summary>
    public void Tap()
    {
        Host.TouchDown(new Vector2(540, 600));
        Host.Step();
        Host.TouchUp();
        Host.Step();
    }

    /// <summary>A finger goes down (a new touch) and the frame runs.</summary>
    public void TouchDown()
    {
        Host.TouchDown(new Vector2(540, 600), id: 1);
        Host.Step();
    }

    /// <summary>The ghost's dive, as the effects manager plays it, and the frames until the ghost is inside.</summary>
    public void Dive(Possessable into, GhostToParticles dive)
    {
        dive.DOGhostToParticles(into, Ghost.Node);
        Host.StepSeconds(0.2f);
    }

    public void Joystick(float x, float y) => TouchJoystick.onJoystickMove.Invoke(new Vector2(x, y));

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public int Haptic(HapticKind kind) => Haptics.Current.Count(kind);

    public void Dispose() => Host.Dispose();

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) => GameSceneBuilder.Near(expected, actual, tolerance);
}
