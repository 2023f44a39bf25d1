using System.Collections;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Particles;
using Wisp.Engine.Rendering;
using Wisp.Engine.Sequences;
using Wisp.Engine.Tweens;

namespace Wisp.Game.Hazards.Mechanisms;

/// <summary>An object that drops into the water: its ripple sprite shows where it went in and shrinks away, and a splash follows.</summary>
public class FallingEntity : Component
{
    public float finalY = -8f;
    public float duration = 1.5f;
    public float delay = 1f;
    public float splashTime = 1f;
    public ParticleSystem? waterSplash;

    /// <summary>Seconds the ripple sprite takes to shrink away.</summary>
    public const float SpriteShrinkTime = 1f;

    /// <summary>Drops the object to <see cref="finalY"/> after <see cref="delay"/>, leaving its ripple at the surface.</summary>
    public void Fall()
    {
        var sprite = GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        var splashAt = Position;
        if (Alive(sprite))
        {
            var spriteNode = sprite.Node;
            spriteNode.SetActive(true);
            // The ripple stays at the surface while the object sinks.
            if (spriteNode != Node) spriteNode.SetParent(Node.Parent, keepWorld: true);
            splashAt = spriteNode.Position;
            spriteNode.TweenScale(0f, SpriteShrinkTime).SetDelay(delay);
        }
        Node.TweenMoveY(finalY, duration).SetDelay(delay);
        StartSequence(Splash(splashAt));
    }

    private IEnumerator Splash(Vector3 at)
    {
        yield return Wait.Seconds(splashTime);
        var template = waterSplash;
        if (Alive(template)) Objects.Instantiate(template, at, template.Node.Rotation);
    }
}
