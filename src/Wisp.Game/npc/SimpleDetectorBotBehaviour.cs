using Wisp.Engine.Animation;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;
using Wisp.Engine.Rendering;
using Wisp.Engine.Services;
using Wisp.Engine.Tweens;
using Wisp.Game.Hazards.Projectiles;
using Wisp.Game.Player;

namespace Wisp.Game.Npc;

/// <summary>
/// A robot that patrols on an authored tween path and vacuums the ghost when it comes within its
/// detector radius; particles that hit it break it for good.
/// </summary>
public class SimpleDetectorBotBehaviour : Component
{
    /// <summary>Seconds the robot takes to turn to the ghost.</summary>
    public const float TurnTime = 0.15f;

    public float detectorRadius = 2f;
    public LayerMask detectionMask;
    public SpriteRenderer? detectionArea;
    public Animator? selfAnim;
    public ParticleSystem? destroyingParticles;
    public bool isPatroling = true;

    private readonly List<Collider> _found = new();

    public override void Start()
    {
        detectionArea = GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        selfAnim = GetComponent<Animator>();
    }

    public override void Update()
    {
        if (!isPatroling) return;
        Physics.OverlapSphere(Node.Position, detectorRadius, _found, detectionMask);
        var first = _found.Count > 0 ? _found[0] : null;
        _found.Clear();
        if (!Alive(first)) return;
        var ghost = first.Node.GetComponent<GhostCharacter>();
        if (!Alive(ghost)) return;

        // Stops the authored patrol route; this repeats every frame while the ghost is in reach.
        TweenAnimation.KillAll(Node);
        var weapon = GetComponentInChildren<Weapon>();
        if (Alive(weapon)) weapon.FireWeapon();
        HideDetectionArea();
        if (Alive(selfAnim)) selfAnim.SetBool("IsMoving", false);
        var at = ghost.Node.Position;
        // Made anew every frame and never kept, so the engine may reuse it.
        Node.TweenLookAt(new Vector3(at.X, Node.Position.Y, at.Z), TurnTime).SetRecyclable();
    }

    /// <summary>The robot is hit by breaking particles: it stops, falls apart and detects no more.</summary>
    public void BreakRobot()
    {
        isPatroling = false;
        TweenAnimation.KillAll(Node);
        if (Alive(selfAnim))
        {
            selfAnim.SetBool("IsMoving", false);
            selfAnim.SetTrigger("Die");
        }
        var collider = GetComponent<Collider>();
        if (Alive(collider)) collider.Enabled = false;
        HideDetectionArea();
        Haptics.Current.MediumImpact();
        var particles = destroyingParticles;
        if (Alive(particles)) Objects.Instantiate(particles, Node.Position, particles.Node.Rotation, Node);
    }

    private void HideDetectionArea()
    {
        if (Alive(detectionArea)) detectionArea.Enabled = false;
    }
}
