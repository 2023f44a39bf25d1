using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;
using Wisp.Engine.Tweens;
using Wisp.Game.Cameras;
using Wisp.Game.Hazards.Mechanisms;
using Wisp.Game.Npc;

namespace Wisp.Game.Player;

/// <summary>
/// A possessed golem: it walks straight ahead on its own; a held finger aims its eye lasers, which
/// grow for a moment and then burn the people at the aimed point into flowers (or a tree).
/// </summary>
public class ControllableGolem : ControllableEntity
{
    public LayerMask raycastMask;
    public Node? lasers;
    public ParticleSystem? onHitParticles;
    public LayerMask enemiesMask;
    public Node[]? possibleFlowers;
    public RaycastHit rayHit;
    public Vector3 desiredLookAt;
    public Vector3 standardRaySize;
    public bool isFiring;
    public Tween? scaleTween;
    public float headVelocity = 2f;

    /// <summary>How far the aiming ray reaches.</summary>
    public const float AimDistance = 100f;

    /// <summary>Seconds the lasers take to grow before they burn.</summary>
    public const float LaserGrowTime = 0.15f;

    /// <summary>Radius around the aimed point in which people burn.</summary>
    public const float BurnRadius = 1f;

    /// <summary>Seconds a flower or tree takes to grow.</summary>
    public const float GrowTime = 0.25f;

    /// <summary>The name of the head child that turns toward the aimed point, when the model has one.</summary>
    public const string HeadName = "Head";

    private readonly Action _startFiring;
    private readonly List<Collider> _burnable = new();
    // Everyone burned once: a person whose fade keeps its collider must not grow a flower every step.
    private readonly List<HumanoidBehaviours> _burned = new();
    private Node? _head;
    private float _lookAtWeight;

    public ControllableGolem() => _startFiring = StartFiring;

    public override void Start()
    {
        base.Start();
        _head = Node.Find(HeadName);
    }

    /// <summary>How strongly the head follows the aimed point: 1 once the finger has aimed, else 0.</summary>
    public float LookAtWeight => _lookAtWeight;

    public override void FixedUpdate()
    {
        if (!isBeingControlled) return;
        // The golem always walks ahead; the stick does not steer it.
        MoveBody(BodyPosition + BodyForward * moveSpeed);

        var particles = onHitParticles;
        if (!isFiring)
        {
            if (Alive(particles) && particles.IsPlaying) particles.Stop();
            return;
        }
        if (Alive(particles))
        {
            var from = Alive(lasers) ? lasers.Position : Position;
            particles.Node.Position = desiredLookAt + MathUtil.NormalizedOrZero(from - desiredLookAt) * 0.5f;
            if (!particles.IsPlaying) particles.Play();
        }
        Burn();
    }

    private void Burn()
    {
        Physics.OverlapSphere(desiredLookAt, BurnRadius, _burnable, enemiesMask);
        for (int i = 0; i < _burnable.Count; i++)
        {
            var person = _burnable[i].Node.GetComponent<HumanoidBehaviours>();
            if (!Alive(person) || _burned.Contains(person)) continue;
            _burned.Add(person);
            person.FadeOut();
            var at = person.Node.Position;
            if (Alive(person.GetComponent<RandomVelocityModifier>())) GrowFlower(at);
            else GrowTree(at);
        }
        _burnable.Clear();
    }

    private void GrowFlower(Vector3 at)
    {
        var flowers = possibleFlowers;
        // The last entry is the tree; without another entry there is no flower to grow.
        if (flowers is null || flowers.Length < 2) return;
        var random = Runtime.Current.Random;
        var template = flowers[random.Range(0, flowers.Length - 1)];
        var first = flowers[0];
        if (!Alive(template)) return;
        var rotation = Alive(first) ? first.Rotation : template.Rotation;
        Grow(template, at, rotation, random.Range(1.5f, 2f));
    }

    private void GrowTree(Vector3 at)
    {
        var flowers = possibleFlowers;
        if (flowers is null || flowers.Length == 0) return;
        var tree = flowers[^1];
        if (!Alive(tree)) return;
        Grow(tree, at, tree.Rotation, Runtime.Current.Random.Range(0.5f, 0.6f));
    }

    private static void Grow(Node template, Vector3 at, Quaternion rotation, float scale)
    {
        var plant = Objects.Instantiate(template, at, rotation);
        plant.LocalScale = Vector3.Zero;
        plant.TweenScale(scale, GrowTime);
    }

    // No release action: lifting the finger only puts the lasers away (below).
    public override void Update() { }

    public override void OnAnimatorIK(int layerIndex)
    {
        if (!isBeingControlled) return;
        if (TouchBegan()) ShowLasers();
        else if (TouchEnded()) HideLasers();

        if (!TouchHeld(out var touch)) return;
        var camera = CameraManager.MainCamera();
        if (camera is null) return;
        var ray = camera.ScreenPointToRay(touch.Position);
        if (!Physics.Raycast(ray, out rayHit, AimDistance, raycastMask)) return;
        desiredLookAt = rayHit.point;
        _lookAtWeight = 1f;
        if (Alive(_head)) _head.LookAt(desiredLookAt);
        Runtime.Current.Log.Debug("Raycasting at position");
    }

    private void ShowLasers()
    {
        var beams = lasers;
        if (!Alive(beams)) return;
        beams.SetActive(true);
        beams.LocalScale = Vector3.Zero;
        scaleTween?.Kill();
        scaleTween = beams.TweenScale(standardRaySize, LaserGrowTime).OnComplete(_startFiring);
    }

    private void HideLasers()
    {
        // A grow still running must not start the firing after the finger has lifted.
        scaleTween?.Kill();
        scaleTween = null;
        if (Alive(lasers)) lasers.SetActive(false);
        isFiring = false;
    }

    private void StartFiring() => isFiring = true;

    /// <summary>Stops the walking animation; called from animation or level data.</summary>
    public void StopWalk()
    {
        if (Alive(selfAnimator)) selfAnimator.SetBool("IsMoving", false);
    }
}
