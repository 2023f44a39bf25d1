using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Physics;
using Wisp.Engine.Services;
using Wisp.Game.Hazards.Explosions;
using Wisp.Game.Tests.Hazards;

namespace Wisp.Game.Tests.Breakables;

/// <summary>The hazard scene with a fire explosion template: a blast sphere of radius 2 on the explosion's own node.</summary>
internal static class BlastScene
{
    public const string Boom = "FireBoom";

    public static HazardScene Make(Vector3? ghostAt = null, bool withDive = false)
    {
        var scene = new HazardScene(ghostAt, withDive);
        var template = Template.FromJson($$"""
            { "nodes": [ { "name": "{{Boom}}", "components": [
                { "type": "Explosion" },
                { "type": "SphereCollider", "isTrigger": true, "radius": 2 } ] } ] }
            """);
        scene.Fx.fireExplosion = template.Root.GetComponent<Explosion>();
        return scene;
    }

    /// <summary>A barrel: a unit box standing on the ground, without a body.</summary>
    public static ExplosiveBarrel Barrel(string name, Vector3 at)
    {
        var node = new Node(name) { LocalPosition = at };
        node.AddComponent<BoxCollider>().size = Vector3.One;
        return node.AddComponent<ExplosiveBarrel>();
    }

    public static int Haptic(HapticKind kind) => Haptics.Current.Count(kind);
}
