using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Events;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;
using Wisp.Game.Player;
using Wisp.Game.Tests.Economy;
using Wisp.Game.Tests.Hazards;

namespace Wisp.Game.Tests.Mechanisms;

/// <summary>Small builders for mechanism tests, on top of <see cref="HazardScene"/> (one frame is one physics step).</summary>
internal static class MechanismScene
{
    /// <summary>A person-sized character on a kinematic body, so that it meets static volumes.</summary>
    public static BaseCharacter Walker(string name, Vector3 at)
    {
        var character = HazardScene.Character<BaseCharacter>(name, at);
        character.Node.AddComponent<Rigidbody>().isKinematic = true;
        return character;
    }

    /// <summary>A bare kinematic body with a small sphere: something that is neither the ghost nor a character.</summary>
    public static Rigidbody Crate(string name, Vector3 at)
    {
        var node = new Node(name) { LocalPosition = at };
        node.AddComponent<SphereCollider>().radius = 0.3f;
        var body = node.AddComponent<Rigidbody>();
        body.isKinematic = true;
        return body;
    }

    /// <summary>A particle template whose copies are counted by name at the top of the scene.</summary>
    public static ParticleSystem Template(string name) => LevelRig.Template<ParticleSystem>(name);

    /// <summary>An audio source that plays only when told.</summary>
    public static AudioSource Sound(Node on, string clip = "vacuum") =>
        on.AddComponentInstance(new AudioSource { clipName = clip, playOnAwake = false });

    /// <summary>Counts the invocations of an event.</summary>
    public static Func<int> Count(GameEvent e)
    {
        int n = 0;
        e.AddListener(() => n++);
        return () => n;
    }
}
