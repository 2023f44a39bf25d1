using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Game.Npc;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Player;

/// <summary>Characters for the fixtures: a body, a collider, an animator and the behaviour, in the order level data gives them.</summary>
internal static class Characters
{
    public static HumanCharacter Person(Vector3 at, Action<Node>? before = null) => Make<HumanCharacter>("Person", at, before);

    public static T Make<T>(string name, Vector3 at, Action<Node>? before = null) where T : BaseCharacter, new()
    {
        var node = new Node(name) { LocalPosition = at };
        var body = node.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.freezeRotation = true;
        node.AddComponent<CapsuleCollider>();
        Animators.AddTo(node);
        before?.Invoke(node);
        return node.AddComponent<T>();
    }
}
