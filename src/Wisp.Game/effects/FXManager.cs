using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Particles;
using Wisp.Engine.Rendering;
using Wisp.Engine.Tweens;
using Wisp.Game.Core;
using Wisp.Game.Hazards.Explosions;
using Wisp.Game.Player;

namespace Wisp.Game.Effects;

/// <summary>
/// The gameplay scene's effects: particles, sounds and haptics on request. It holds the effect
/// templates set in scene data and either copies one at a point or replays a shared instance.
/// It keeps no state between calls, so any caller may ask any number of times per frame; finished
/// copies of the simple bursts and sounds are replayed rather than copied again, so an event leaves
/// no garbage behind.
/// </summary>
public class FXManager : Component
{
    private const float ExclamationHeight = 3.5f;
    private const float ExclamationGrowTime = 0.5f;
    private const float ExclamationShrinkDelay = 0.85f;
    private const float ExclamationShrinkTime = 0.5f;
    private const float ScaredPitchSpread = 0.2f;

    private readonly EffectPool _pool = new();

    public GhostToParticles? ghostToParticles;

    /// <summary>The burst at a released character, reused in place.</summary>
    public ParticleSystem? unpossessionParticles;

    /// <summary>The burst around the ghost as it pops out of a thing, reused in place.</summary>
    public ParticleSystem? unpossessionTestFX;

    public ParticleSystem? powerupPickup;
    public ParticleSystem? coinPickup;
    public SkinnedMeshVFXSetter? overpowerEffect;
    public Explosion? fireExplosion;
    public ParticleSystem? brokenExplosion;
    public ParticleSystem? littleExplosion;
    public ParticleSystem? littleExplosionWithoutFire;
    public ParticleSystem? glitterBlueExplosion;
    public Node? pickableCoinsExplosion;
    public ParticleSystem? electricProjectile;
    public ParticleSystem? coinFromObjectEffect;
    public ParticleSystem? frozenEffect;
    public AudioSource? characterScared;
    public AudioSource? characterNotice;
    public AudioSource? robotSounds;
    public AudioSource? slipSound;
    public ParticleSystem? morphingParticles;
    public Node? exclamationEffect;

    /// <summary>The ghost zapped by a laser: a white-blue flash and burst, with its sound.</summary>
    public ParticleSystem? ghostZapped;

    /// <summary>The ghost popping on a deadly touch: a burst of wisps, with its sound.</summary>
    public ParticleSystem? ghostPopped;

    /// <summary>The swirl of the ghost sucked into whatever caught it.</summary>
    public ParticleSystem? ghostCaught;

    /// <summary>Plays the ghost's dive into a possessed thing.</summary>
    public void DoPossessionEffect(Possessable target, Node ghost)
    {
        if (Alive(ghostToParticles)) _ = ghostToParticles.DOGhostToParticles(target, ghost);
    }

    /// <summary>Replays the shared release burst one unit above a released character, facing away from it.</summary>
    public void DoUnpossesionEffect(Node target)
    {
        var fx = unpossessionParticles;
        if (!Alive(fx)) return;
        var node = fx.Node;
        node.Position = target.Position + Vector3.UnitY;
        node.Forward = -target.Forward;
        fx.Play();
    }

    /// <summary>Where the ghost was lost, the moment that says how: a swirl, a zap or a pop.</summary>
    public void MakeLoseEffect(LoseReason reason, Vector3 position) => Copy(reason switch
    {
        LoseReason.Zapped => ghostZapped,
        LoseReason.Popped => ghostPopped,
        _ => ghostCaught,
    }, position);

    /// <summary>One more coin for this level, with the coin burst at the point.</summary>
    public void MakeCoinFromObject(Vector3 position)
    {
        var currencies = GameManager.get.currenciesManager;
        if (Alive(currencies)) currencies.AddLevelCurrency(1);
        Copy(coinFromObjectEffect, position);
    }

    /// <summary>A fire explosion at the point.</summary>
    public void MakeExplosion(Vector3 position) => Copy(fireExplosion, position);

    /// <summary>Shards of something broken at the point.</summary>
    public void MakeBrokenExplosion(Vector3 position) => Copy(brokenExplosion, position);

    /// <summary>A small explosion with fire at the point.</summary>
    public void MakeLittleExplosion(Vector3 position) => Copy(littleExplosion, position);

    /// <summary>A small explosion without fire at the point.</summary>
    public void MakeLittleExplosionNoFire(Vector3 position) => Copy(littleExplosionWithoutFire, position);

    /// <summary>A blue glitter burst at the point.</summary>
    public void MakeGlitterBlueExplosion(Vector3 position) => Copy(glitterBlueExplosion, position);

    /// <summary>The frost burst of something frozen at the point.</summary>
    public void MakeFrozenEffect(Vector3 position) => Copy(frozenEffect, position);

    /// <summary>A burst of coins the ghost can pick up, thrown out from the point.</summary>
    public void MakeCoinsPickableExplosion(Vector3 position)
    {
        var template = pickableCoinsExplosion;
        if (Alive(template)) Objects.Instantiate(template, position, template.Rotation);
    }

    /// <summary>The sparkle of a collected power-up at the point.</summary>
    public void MakePowerupPickupEffect(Vector3 position) => Copy(powerupPickup, position);

    /// <summary>The sparkle of a collected coin at the point.</summary>
    public void MakeCoinPickupEffect(Vector3 position) => Copy(coinPickup, position);

    /// <summary>An electric projectile at the point; the caller moves the returned node (none without a template).</summary>
    public Node? MakeElectricProjectile(Vector3 position) => Copy(electricProjectile, position)?.Node;

    /// <summary>Makes the overpower glow on a node, shaped on the given skin.</summary>
    public void MakeOverpowerEffect(Node target, SkinnedMeshRenderer? renderer)
    {
        var template = overpowerEffect;
        if (!Alive(template)) return;
        var copy = Objects.Instantiate(template, target.Position, template.Node.Rotation, target);
        copy.SetSkin(renderer);
    }

    /// <summary>Particles that stream off a mesh while it morphs.</summary>
    public void MakeMorphParticles(MeshRenderer renderer, float duration, float emissionRate) =>
        MorphParticles(renderer.Node, renderer, duration, emissionRate);

    /// <summary>Particles that stream off a skinned mesh while it morphs.</summary>
    public void MakeMorphParticles(SkinnedMeshRenderer renderer, float duration, float emissionRate) =>
        MorphParticles(renderer.Node, renderer, duration, emissionRate);

    private void MorphParticles(Node rendererNode, Renderer renderer, float duration, float emissionRate)
    {
        var template = morphingParticles;
        if (!Alive(template)) return;
        // Placed by the template's own local position and rotation under the renderer's parent.
        var copy = Objects.Instantiate(template, rendererNode.Parent, worldPositionStays: false);
        copy.duration = duration;
        copy.rateOverTime = emissionRate;
        copy.shape = ParticleShape.MeshSurface;
        if (renderer is IMeshSurfaceSource mesh) copy.SetShapeMesh(mesh);
        copy.Play();
    }

    /// <summary>An exclamation mark over a character that noticed something: pops up, holds, then shrinks away.</summary>
    public void MakeExclamationEffect(Node holder)
    {
        var template = exclamationEffect;
        if (!Alive(template)) return;
        // A character that exclaims again reuses its mark (shrunk away after the last time).
        var copy = ExclamationOf(holder, template.Name) ?? Objects.Instantiate(template, holder);
        copy.KillTweens();
        copy.Position = holder.Position + Vector3.UnitY * ExclamationHeight;
        var fullScale = template.LocalScale;
        copy.LocalScale = Vector3.Zero;
        copy.TweenScale(fullScale, ExclamationGrowTime);
        copy.TweenScale(Vector3.Zero, ExclamationShrinkTime).SetDelay(ExclamationShrinkDelay);
    }

    private static Node? ExclamationOf(Node holder, string name)
    {
        var children = holder.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Name == name && !children[i].IsDestroyed) return children[i];
        return null;
    }

    /// <summary>A scared shout with its own random pitch, where the template stands.</summary>
    public void MakeCharacterScaredSound()
    {
        var template = characterScared;
        if (!Alive(template)) return;
        // The pitch goes on the template so that the copy carries it.
        template.pitch = 1f + Runtime.Current.EffectsRandom.Range(-ScaredPitchSpread, ScaredPitchSpread);
        _pool.Play(template, template.Node.Position, template.Node.Rotation);
    }

    /// <summary>The sound of a character noticing something, where the template stands.</summary>
    public void MakeCharacterNoticeSound()
    {
        var template = characterNotice;
        if (Alive(template)) _pool.Play(template, template.Node.Position, template.Node.Rotation);
    }

    /// <summary>One of the robot's sounds at the point.</summary>
    public void MakeRandomRobotSound(Vector3 position)
    {
        if (Alive(robotSounds)) _pool.Play(robotSounds, position, Quaternion.Identity);
    }

    /// <summary>The sound of someone slipping at the point.</summary>
    public void MakeSlipSound(Vector3 position)
    {
        if (Alive(slipSound)) _pool.Play(slipSound, position, Quaternion.Identity);
    }

    // A missing template is a content mistake: the effect is skipped rather than breaking the
    // caller's own step (a release, an explosion) halfway.
    private T? Copy<T>(T? template, Vector3 position) where T : Component =>
        Alive(template) ? _pool.Play(template, position, template.Node.Rotation) : null;
}
