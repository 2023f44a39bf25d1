using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;
using Wisp.Game.Core;
using Wisp.Game.Effects;
using Wisp.Game.Hazards.Projectiles;
using Wisp.Game.Player;
using Wisp.Game.Tests.Economy;
using Wisp.Game.Tests.Effects;
using Wisp.Game.Tests.Fixtures;

namespace Wisp.Game.Tests.Hazards;

/// <summary>
/// A level built in code for hazards: the game manager with its currencies and effects (each effect
/// a named template whose copies can be counted), the ghost on a weightless body, and helpers for
/// characters, weapons and volumes. One frame is one physics step (0.02 s).
/// </summary>
internal sealed class HazardScene : IDisposable
{
    public const float Frame = GameSceneBuilder.PhysicsFrame;
    public const float GhostHeight = 0.3f;

    /// <summary>Where the ghost waits when a test does not want it near anything.</summary>
    public static readonly Vector3 FarAway = new(20f, GhostHeight, -20f);

    public readonly HeadlessHost Host;
    public readonly GameManager Manager;
    public readonly FXManager Fx;
    public readonly CurrenciesManager Currencies;
    public readonly GhostCharacter Ghost;

    public HazardScene(Vector3? ghostAt = null, bool withDive = false)
    {
        var scene = GameSceneBuilder.Start(seed: 7, frame: Frame, scene: "Gameplay").Weightless().WithLevel().WithManagers();
        Host = scene.Host;
        Manager = scene.Manager!;
        Fx = scene.Fx!;
        Currencies = scene.Currencies!;

        Fx.coinFromObjectEffect = LevelRig.Template<ParticleSystem>("CoinBurst");
        Fx.glitterBlueExplosion = LevelRig.Template<ParticleSystem>("Glitter");
        Fx.littleExplosion = LevelRig.Template<ParticleSystem>("LittleBoom");
        Fx.littleExplosionWithoutFire = LevelRig.Template<ParticleSystem>("LittleBoomNoFire");
        Fx.brokenExplosion = LevelRig.Template<ParticleSystem>("Shards");
        Fx.electricProjectile = LevelRig.Template<ParticleSystem>("Bolt");
        Fx.pickableCoinsExplosion = LevelRig.Template<EffectMarker>("PickableCoins").Node;
        Fx.ghostZapped = LevelRig.Template<ParticleSystem>("GhostZapped");
        Fx.ghostPopped = LevelRig.Template<ParticleSystem>("GhostPopped");
        Fx.ghostCaught = LevelRig.Template<ParticleSystem>("GhostCaught");
        if (withDive)
        {
            var dive = new Node("Dive");
            dive.AddComponent<AudioSource>().playOnAwake = false;
            Fx.ghostToParticles = dive.AddComponent<GhostToParticles>();
        }

        Ghost = scene.WithGhost(ghostAt ?? FarAway).Ghost!;
    }

    /// <summary>A character of the given class standing on a capsule from its feet up, without a body.</summary>
    public static T Character<T>(string name, Vector3 at, Node? parent = null) where T : BaseCharacter, new()
    {
        var node = parent is null ? new Node(name) : new Node(name, parent);
        node.LocalPosition = at;
        var capsule = node.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0f, 0.9f, 0f);
        capsule.radius = 0.3f;
        capsule.height = 1.8f;
        return node.AddComponent<T>();
    }

    /// <summary>
    /// A vacuum on a child node of a carrier: a trigger sphere on its own kinematic body, so that it
    /// meets colliders without bodies, and optionally a looping hum and particles.
    /// </summary>
    public static Weapon_Vacuum Vacuum(Node carrier, Vector3 localAt, bool sound = true, bool particles = true, float radius = 0.6f)
    {
        var node = new Node("Vacuum", carrier) { LocalPosition = localAt };
        node.AddComponent<Rigidbody>().isKinematic = true;
        var sphere = node.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = radius;
        if (sound)
        {
            // Set before the component wakes, as a document load has it: nothing plays on its own.
            node.AddComponentInstance(new AudioSource { clipName = "vacuum", loop = true, playOnAwake = false });
        }
        if (particles) Quiet(new Node("Suction", node));
        return node.AddComponent<Weapon_Vacuum>();
    }

    /// <summary>A particle system that waits to be played.</summary>
    public static ParticleSystem Quiet(Node node) => node.AddComponentInstance(new ParticleSystem { playOnAwake = false });

    /// <summary>A static trigger box carrying a component of the given class.</summary>
    public static T Volume<T>(string name, Vector3 at, Vector3 size) where T : Component, new()
    {
        var node = new Node(name) { LocalPosition = at };
        var box = node.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        return node.AddComponent<T>();
    }

    /// <summary>Puts the ghost somewhere, body and all.</summary>
    public void PlaceGhost(Vector3 at) => Ghost.Node.Position = at;

    public bool Lost => Manager.levelEnded && Manager.currentLevelIndex == 0;

    public bool Won => Manager.levelEnded && Manager.currentLevelIndex == 1;

    /// <summary>How many copies of an effect template were made at the top of the scene.</summary>
    public int Copies(string template) => Host.Runtime.Scenes.ActiveScene.Roots.Count(n => n.Name == template);

    /// <summary>The copies of an effect template at the top of the scene.</summary>
    public List<Node> CopiesOf(string template) => Host.Runtime.Scenes.ActiveScene.Roots.Where(n => n.Name == template).ToList();

    /// <summary>How many sounds a source of this name started.</summary>
    public int Plays(string source) => Host.Runtime.Service<AudioMixer>().PlayLog.Count(r => r.SourceName == source);

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public void Dispose() => Host.Dispose();

    public static T Read<T>(object target, string field) => LevelRig.Read<T>(target, field);

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) => GameSceneBuilder.Near(expected, actual, tolerance);
}
