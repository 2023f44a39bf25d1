using Wisp.Engine.Animation;
using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;
using Wisp.Game.Core;
using Wisp.Game.Effects;
using Wisp.Game.Npc;
using Wisp.Game.Player;
using Wisp.Game.Tests.Economy;
using Wisp.Game.Tests.Effects;
using Wisp.Game.Tests.Fixtures;

namespace Wisp.Game.Tests.Npc;

/// <summary>
/// A level built in code for non-player people: a level (with an exit or without), the game manager
/// with its currencies and effects (each effect a named template whose copies can be counted), the
/// ghost, and people made the way level data makes them. One frame is one physics step (0.02 s).
/// </summary>
internal sealed class NpcScene : IDisposable
{
    public const float Frame = GameSceneBuilder.PhysicsFrame;

    private static readonly string[] PersonParameters =
    [
        "WatchingEnfasis:float=1", "IsFiring:bool", "FearRun:trigger", "Terrified:trigger",
        "GetScared:trigger", "IsSitting:bool", "Slip:trigger", "IsMoving:bool", "MoveSpeed:float",
        "FreeFalling:trigger", "RandomDance:int=-1", "Celebrate:trigger", "RandomTalk:int=-1",
        "Talking:trigger", "UnPossessFall:trigger", "StandUp:trigger",
    ];

    private const string HumanoidController = """
    {
      "parameters": [
        { "name": "Sleeping", "type": "bool" },
        { "name": "Idle", "type": "bool" },
        { "name": "Walking", "type": "bool" },
        { "name": "Running", "type": "bool" },
        { "name": "Terrifed", "type": "bool" },
        { "name": "Dancing", "type": "bool" },
        { "name": "Sitting", "type": "bool" },
        { "name": "Talking", "type": "bool" },
        { "name": "Ko", "type": "bool" },
        { "name": "WalkDirection", "type": "float", "default": 5 },
        { "name": "StandFromFloor", "type": "trigger" },
        { "name": "JumpScare", "type": "trigger" },
        { "name": "Slip", "type": "trigger" },
      ],
      "defaultState": "Idle",
      "states": [ { "name": "Idle", "length": 0.8, "loop": true }, { "name": "Walk / Run", "length": 1.2, "loop": true } ],
      "transitions": [],
    }
    """;

    public readonly HeadlessHost Host;
    public readonly GameManager Manager;
    public readonly LevelView Level;
    public readonly FXManager Fx;
    public readonly CurrenciesManager Currencies;
    public readonly GhostCharacter Ghost;

    public NpcScene(Vector3? exit = null, int seed = 7, Vector3? ghostAt = null)
    {
        var scene = GameSceneBuilder.Start(seed, Frame, "Gameplay").Weightless().WithLevel(exit).WithManagers();
        Host = scene.Host;
        Level = scene.Level!;
        Manager = scene.Manager!;
        Fx = scene.Fx!;
        Currencies = scene.Currencies!;

        Fx.characterScared = LevelRig.Template<AudioSource>("Scared", "\"playOnAwake\": false");
        Fx.characterNotice = LevelRig.Template<AudioSource>("Notice", "\"playOnAwake\": false");
        Fx.slipSound = LevelRig.Template<AudioSource>("SlipSound", "\"playOnAwake\": false");
        Fx.exclamationEffect = LevelRig.Template<EffectMarker>("Exclamation").Node;
        Fx.coinFromObjectEffect = LevelRig.Template<ParticleSystem>("CoinBurst");

        Ghost = scene.WithGhost(ghostAt ?? new Vector3(0f, 0.3f, 0f), GameSceneBuilder.GhostBody.None).Ghost!;
    }

    /// <summary>
    /// A person as level data makes one: a body, a capsule from the feet to 1.8 units up, an
    /// animator, whatever <paramref name="before"/> adds, the mood component with its data, then the character.
    /// </summary>
    public HumanCharacter Person(Vector3 at, Action<AIBehaviour>? data = null, Action<Node>? before = null)
    {
        var node = new Node("Person") { LocalPosition = at };
        AddBody(node);
        node.AddComponent<Animator>().Controller = IdleController.Parse("Person.json", PersonParameters);
        before?.Invoke(node);
        // Level data is in place before the component wakes, as a document load has it.
        var ai = new AIBehaviour();
        data?.Invoke(ai);
        node.AddComponentInstance(ai);
        return node.AddComponent<HumanCharacter>();
    }

    /// <summary>A scenery person: a kinematic body, a capsule, an animator and the behaviour with the given data.</summary>
    public HumanoidBehaviours Humanoid(Vector3 at, Action<HumanoidBehaviours>? data = null, Action<Node>? before = null)
    {
        var node = new Node("Humanoid") { LocalPosition = at };
        AddBody(node).isKinematic = true;
        node.AddComponent<Animator>().Controller = AnimatorController.Parse(HumanoidController, "Humanoid.json");
        before?.Invoke(node);
        var humanoid = new HumanoidBehaviours();
        data?.Invoke(humanoid);
        return node.AddComponentInstance(humanoid);
    }

    private static Rigidbody AddBody(Node node)
    {
        var body = node.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.freezeRotation = true;
        var capsule = node.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0f, 0.9f, 0f);
        capsule.radius = 0.3f;
        capsule.height = 1.8f;
        return body;
    }

    /// <summary>A solid wall centred at a point.</summary>
    public static Node Wall(Vector3 at, Vector3 size)
    {
        var wall = new Node("Wall") { LocalPosition = at };
        wall.AddComponent<BoxCollider>().size = size;
        return wall;
    }

    /// <summary>How many copies of an effect template were made at the top of the scene.</summary>
    public int Copies(string template) => Host.Runtime.Scenes.ActiveScene.Roots.Count(n => n.Name == template);

    /// <summary>How many exclamation marks sit over a character.</summary>
    public static int Exclamations(Component character) => character.Node.Children.Count(n => n.Name == "Exclamation");

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public void Dispose() => Host.Dispose();

    public static void Set(object target, string field, object? value) => LevelRig.Wire(target, field, value);

    public static T Read<T>(object target, string field) => LevelRig.Read<T>(target, field);

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) => GameSceneBuilder.Near(expected, actual, tolerance);

    /// <summary>The angle in degrees between where a node faces and the level direction to a point.</summary>
    public static float FacingError(Node node, Vector3 point)
    {
        var to = point - node.Position;
        to.Y = 0f;
        var forward = node.Forward;
        forward.Y = 0f;
        float cos = Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(forward));
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI;
    }
}
