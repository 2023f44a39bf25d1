using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Particles;
using Wisp.Engine.Rendering;
using Wisp.Engine.Tweens;

namespace Wisp.Game.Player;

/// <summary>
/// The dive of the ghost into a possessed thing: the ghost shrinks into it while a glow flies from
/// the ghost to the thing and then outlines it. Started through the effects manager.
/// </summary>
public class GhostToParticles : Component
{
    public ParticleSystem? modelGlowParticles;

    /// <summary>Length of the dive's move, shrink and glow flight.</summary>
    public const float DiveTime = 0.15f;

    /// <summary>Glow particle size on a plain mesh when the thing sets none.</summary>
    public const float MeshGlowSize = 0.2f;

    /// <summary>Glow particle size on a skinned mesh when the thing sets none.</summary>
    public const float SkinnedGlowSize = 0.008f;

    // The dive under way, read by cached callbacks so a dive allocates no closures.
    private Node? _diveGhost;
    private Possessable? _diveTarget;
    private readonly Action _hideGhost;
    private readonly Action _outlineTarget;

    public GhostToParticles()
    {
        _hideGhost = HideDivingGhost;
        _outlineTarget = OutlineDiveTarget;
    }

    /// <summary>Runs the dive of <paramref name="ghost"/> into <paramref name="target"/>; returns the ghost's move tween.</summary>
    public Tween DOGhostToParticles(Possessable target, Node ghost)
    {
        Node.SetActive(false);
        ghost.SetParent(null, keepWorld: true);

        var targetPosition = target.Position;
        var ghostPosition = ghost.Position;
        var move = ghost.TweenMove(new Vector3(targetPosition.X, ghostPosition.Y, targetPosition.Z), DiveTime);

        Node.Position = ghost.Position + Vector3.UnitY;
        Node.SetActive(true);

        ghost.LocalScale = new Vector3(1.2f);

        var audio = GetComponent<AudioSource>();
        if (Alive(audio))
        {
            audio.pitch *= Runtime.Current.EffectsRandom.Range(0.85f, 1.15f);
            audio.Play();
        }

        _diveGhost = ghost;
        _diveTarget = target;
        ghost.TweenScale(0f, DiveTime).OnComplete(_hideGhost);
        // The body squashes flat and wide as it goes in; the pop on release stretches it back.
        var model = ghost.Find(GhostCharacter.ModelName);
        if (model is not null)
        {
            model.KillTweens();
            model.LocalScale = Vector3.One;
            model.TweenScale(GhostCharacter.DiveSquash, DiveTime * 0.8f).SetEase(Ease.OutQuad);
        }

        Node.TweenMove(targetPosition + Vector3.UnitY * 0.5f, DiveTime)
            .SetEase(Ease.Linear)
            .OnComplete(_outlineTarget);

        // The ghost travels with what it possesses.
        ghost.SetParent(target.Node, keepWorld: true);
        return move;
    }

    private void HideDivingGhost()
    {
        if (Alive(_diveGhost)) _diveGhost.SetActive(false);
    }

    private void OutlineDiveTarget()
    {
        var target = _diveTarget;
        var ghost = _diveGhost;
        if (!Alive(target)) return;
        var glow = modelGlowParticles;
        if (Alive(glow))
        {
            float size = target.overridePosFXSize;
            var mesh = target.GetComponent<MeshRenderer>();
            SkinnedMeshRenderer? skinned = null;
            if (!Alive(mesh)) skinned = target.GetComponentInChildren<SkinnedMeshRenderer>();
            glow.shape = ParticleShape.MeshSurface;
            if (Alive(mesh))
            {
                ShapeOn(glow, mesh);
                glow.startSize = size == 0f ? MeshGlowSize : size;
            }
            else if (Alive(skinned))
            {
                ShapeOn(glow, skinned);
                glow.startSize = size == 0f ? SkinnedGlowSize : size;
            }
            else
            {
                // Meshes only on child nodes: the mesh shape with no mesh, at the plain mesh size.
                glow.startSize = size == 0f ? MeshGlowSize : size;
            }
        }
        if (Alive(ghost)) ghost.Forward = target.Node.Forward;
        if (Alive(glow)) glow.Play();
    }

    private static void ShapeOn(ParticleSystem glow, Component renderer)
    {
        // Renderers offer their surface once they have a mesh to emit from.
        if (renderer is IMeshSurfaceSource source) glow.SetShapeMesh(source);
    }
}
