using Wisp.Engine.Core;
using Wisp.Engine.Physics;

namespace Wisp.Game.Tests.Triggers;

/// <summary>A small kinematic sphere that tests push in and out of volumes.</summary>
internal static class Mover
{
    public static Rigidbody Make(string name, Vector3 at, out SphereCollider sphere)
    {
        var node = new Node(name) { LocalPosition = at };
        var body = node.AddComponent<Rigidbody>();
        body.isKinematic = true;
        sphere = node.AddComponent<SphereCollider>();
        sphere.radius = 0.3f;
        return body;
    }
}
