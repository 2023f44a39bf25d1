using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Events;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;
using Wisp.Engine.Tweens;
using Wisp.Game.Player;

namespace Wisp.Game.Hazards.Mechanisms;

/// <summary>
/// A portal: a character that walks into it shrinks into its centre and is gone; the ghost going in
/// raises <see cref="onPortalEnter"/>. The paired kind passes the character on.
/// </summary>
public class PortalTeleporter : Component
{
    public ParticleSystem? particleTemplate;
    public AudioSource? asource;
    [Data] protected bool isActive = true;
    public GameEvent onPortalEnter = new();

    /// <summary>Seconds a character takes to shrink into the portal, or to grow back out of one.</summary>
    public const float SwallowTime = 0.25f;

    public override void OnTriggerEnter(Collider other)
    {
        if (!isActive) return;
        var character = other.Node.GetComponent<BaseCharacter>();
        if (!Alive(character)) return;
        Swallow(character);
    }

    private void Swallow(BaseCharacter character)
    {
        if (!Alive(asource)) asource = GetComponent<AudioSource>();
        var node = character.Node;
        var scale = node.LocalScale;
        node.TweenScale(0f, SwallowTime);
        node.TweenMove(Position, SwallowTime).OnComplete(() => Swallowed(character, scale));
    }

    private void Swallowed(BaseCharacter character, Vector3 scale)
    {
        var node = character.Node;
        node.SetActive(false);
        if (character is GhostCharacter) onPortalEnter.Invoke();
        if (Alive(asource)) asource.Play();
        var template = particleTemplate;
        if (Alive(template)) Objects.Instantiate(template, Position, template.Node.Rotation, Node);
        SendToAnotherSide(node, scale);
    }

    /// <summary>Passes a swallowed character on, to come out at its former scale; a plain portal keeps it.</summary>
    public virtual void SendToAnotherSide(Node t, Vector3 prevScale) { }
}
