using Wisp.Engine.Animation;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Physics;
using Wisp.Game.Tests.Economy;
using Wisp.Game.Tests.Effects;
using Wisp.Game.Tests.Fixtures;
using Wisp.Game.Tests.Hazards;

namespace Wisp.Game.Tests.Shooters;

/// <summary>
/// Pieces for shooter and character tests on a hazard scene: an animator with the parameters these
/// classes use, projectile templates with a weightless body and a small sphere, hit-effect templates
/// and walls. One frame is one physics step (0.02 s).
/// </summary>
internal static class ShooterRig
{
    private static readonly string[] Parameters =
    [
        "IsMoving:bool", "IsFiring:bool", "IsSitting:bool", "MoveSpeed:float", "HoldAttack:bool",
        "Attack:trigger", "Hit:trigger", "FreeFalling:trigger", "StandUp:trigger",
        "UnPossessFall:trigger", "Slip:trigger", "GetDizzy:trigger", "Die:trigger",
    ];

    public static Animator AddAnimator(Node node)
    {
        var animator = node.AddComponent<Animator>();
        animator.Controller = IdleController.Parse("Shooter.json", Parameters);
        return animator;
    }

    /// <summary>An off-scene projectile template: weightless body, sphere of radius 0.2, the component and its fields.</summary>
    public static T ProjectileTemplate<T>(string name, string fields = "") where T : Component
    {
        string extra = fields.Length == 0 ? "" : ", " + fields;
        var template = Template.FromJson($$"""
        { "nodes": [ { "name": "{{name}}", "components": [
            { "type": "Rigidbody", "useGravity": false },
            { "type": "SphereCollider", "radius": 0.2 },
            { "type": "{{typeof(T).Name}}"{{extra}} } ] } ] }
        """);
        return template.Root.GetComponent<T>()!;
    }

    /// <summary>An off-scene effect template whose copies are counted by name.</summary>
    public static Node Effect(string name) => LevelRig.Template<EffectMarker>(name).Node;

    /// <summary>A static wall box.</summary>
    public static Node Wall(Vector3 at, Vector3 size)
    {
        var node = new Node("Wall") { LocalPosition = at };
        node.AddComponent<BoxCollider>().size = size;
        return node;
    }

    /// <summary>The live copies of a component class, templates aside.</summary>
    public static List<T> Live<T>(HazardScene scene) where T : Component =>
        scene.Host.Runtime.Scenes.FindAll<T>();
}
