using System.Collections;
using Wisp.Engine.Audio;
using Wisp.Engine.Cameras;
using Wisp.Engine.Core;
using Wisp.Engine.Input;
using Wisp.Engine.Physics;
using Wisp.Engine.Rendering;
using Wisp.Engine.Sequences;
using Wisp.Engine.Services;
using Wisp.Engine.Tweens;
using Wisp.Game.Core;

namespace Wisp.Game.Player;

/// <summary>
/// The player's ghost: walks from the joystick and, when a finger lifts while it is free, dives into
/// the nearest possessable thing within reach; it pops out again when that thing releases it.
/// </summary>
public class GhostCharacter : BaseCharacter
{
    public List<Possessable> possessableList = new();
    public float possessionRadius = 1f;
    public bool isPossessing;
    public Color possessedObjColor = new(0f, 0f, 0f, 0f);
    public LineRenderer? possessionDotLine;
    public Possessable? currentPossesedEntity;
    public float standardHeight;

    /// <summary>Played, softly, when a lift finds nothing within reach while the dotted line is shown.</summary>
    public AudioSource? missSound;

    /// <summary>The candidate search sphere sits this far above the ghost's position.</summary>
    public const float SearchHeight = 1f;

    // The physics query fills this list; kept so a search allocates nothing.
    private readonly List<Collider> _overlaps = new();
    private readonly WaitSeconds _stopParticlesWait = Wait.Seconds(0.15f);
    private readonly Action _onReleaseMoveDone;

    // While the ghost hops out of a released thing its node is tweened onto the landing point; a
    // stick still held must not drive the body from where it was left, or the body, and with it the
    // ghost, would go back there when the hop ends.
    private bool _poppingOut;


    /// <summary>Name of the child that carries the ghost's body, squashed, stretched and wobbled by these moments.</summary>
    public const string ModelName = "Model";

    /// <summary>The body's scale at the bottom of a dive: flat and wide.</summary>
    public static readonly Vector3 DiveSquash = new(1.45f, 0.45f, 1.45f);

    /// <summary>The body's scale as it pops out of a released thing: tall and thin, springing back to 1.</summary>
    public static readonly Vector3 ReleaseStretch = new(0.7f, 1.4f, 0.7f);

    /// <summary>The dotted line is this much wider, and solid, while a lift would possess.</summary>
    public const float ReachLineWidening = 2.2f;

    /// <summary>The line's colour while a lift would possess: the possessable's highlight, full strength.</summary>
    public static readonly Color ReachLineColor = Possessable.HighlightColor;

    private Possessable? _inReach;
    private int _reachFrame = -1;
    private float _lineWidth;
    private Color _lineColor;
    private bool _lineDotted;
    private bool _lineInReach;
    private Node? _model;

    private readonly Action _onLoseMomentDone;
    private readonly Action _onPopSwollen;

    public GhostCharacter()
    {
        _onReleaseMoveDone = OnReleaseMoveDone;
        _onLoseMomentDone = OnLoseMomentDone;
        _onPopSwollen = OnPopSwollen;
    }

    /// <summary>What a lift of the finger would possess this frame, or none (also while the ghost cannot possess).</summary>
    public Possessable? InReach
    {
        get
        {
            int frame = Time.FrameCount;
            if (_reachFrame != frame)
            {
                _reachFrame = frame;
                _inReach = isPossessing || isBeingAbsorbed || isTargetedForAbsorb || !Node.ActiveInHierarchy ? null : FindNearbyElements();
            }
            return Alive(_inReach) ? _inReach : null;
        }
    }

    public override void Awake()
    {
        base.Awake();
        possessableList = new List<Possessable>();
        possessionDotLine = GetComponent<LineRenderer>();
        standardHeight = Position.Y;
        _model = Node.Find(ModelName);
    }

    public override void LateUpdate()
    {
        base.LateUpdate();
        StyleDotLine();
        FaceTheCamera();
    }

    // The body turns to the player whichever way the ghost floats, so its face reads from the
    // camera above and behind; the ghost itself (its node) still turns with its movement.
    private void FaceTheCamera()
    {
        var model = _model;
        var camera = Camera.Main;
        if (model is null || !Alive(camera)) return;
        var toCamera = camera.Node.Position - Position;
        toCamera.Y = 0f;
        if (toCamera.LengthSquared() < 1e-6f) return;
        model.Rotation = MathUtil.LookRotation(Vector3.Normalize(toCamera), Vector3.UnitY);
    }

    // The line says whether a lift would take the thing: thin and dotted on approach, thick, solid and bright within reach.
    private void StyleDotLine()
    {
        var line = possessionDotLine;
        if (!Alive(line)) return;
        bool reach = line.Enabled && InReach is not null;
        if (reach == _lineInReach) return;
        _lineInReach = reach;
        if (reach)
        {
            // The line's own look is kept to be put back when the thing goes out of reach.
            _lineWidth = line.width;
            _lineColor = line.color;
            _lineDotted = line.dotted;
            line.width *= ReachLineWidening;
            line.color = ReachLineColor;
            line.dotted = false;
        }
        else
        {
            line.width = _lineWidth;
            line.color = _lineColor;
            line.dotted = _lineDotted;
        }
    }

    public override void FixedUpdate()
    {
        if (!_poppingOut) base.FixedUpdate();
    }

    public override void Update()
    {
        base.Update();
        CheckPlayerPossessionInput();
        if (isBeingAbsorbed && IsDotLineShown) DisablePosesssionDotline();
    }

    /// <summary>When a finger lifts and the ghost is free, not absorbed and not targeted, it tries to possess.</summary>
    public void CheckPlayerPossessionInput()
    {
        if (isPossessing || isBeingAbsorbed || isTargetedForAbsorb || _lost) return;
        if (!TouchEndedThisFrame()) return;
        bool aiming = IsDotLineShown;
        TryPossessNearbyElements();
        if (!isPossessing && aiming) MissedReach();
    }

    /// <summary>A lift out of reach: the ghost wobbles and a soft sound plays, so the player learns to come closer.</summary>
    public void MissedReach()
    {
        // A quick side-to-side shake of the body: "not from here".
        var model = Node.Find(ModelName) ?? Node;
        model.KillTweens();
        model.LocalPosition = Vector3.Zero;
        model.TweenShakePosition(0.35f, new Vector3(0.12f, 0f, 0f), vibrato: 8);
        if (Alive(missSound)) missSound.Play();
    }

    private static bool TouchEndedThisFrame()
    {
        int count = Input.TouchCount;
        for (int i = 0; i < count; i++)
        {
            var touch = Input.GetTouch(i);
            // A touch that began on the interface is not a gameplay touch.
            if (touch.Phase == TouchPhase.Ended && !touch.OverUI) return true;
        }
        return false;
    }

    /// <summary>Possesses the nearest candidate, when the ghost is free and there is one.</summary>
    public void TryPossessNearbyElements()
    {
        if (isPossessing) return;
        var nearest = FindNearbyElements();
        if (Alive(nearest)) PossessSpecificElement(nearest);
    }

    /// <summary>The possessable thing nearest to the ghost among those touching the search sphere, skipping immune ones.</summary>
    public Possessable? FindNearbyElements()
    {
        var position = Position;
        Physics.OverlapSphere(position + Vector3.UnitY * SearchHeight, possessionRadius, _overlaps);
        possessableList.Clear();
        for (int i = 0; i < _overlaps.Count; i++)
        {
            var candidate = _overlaps[i].Node.GetComponent<Possessable>();
            if (Alive(candidate) && !candidate.inmuneToPossesion) possessableList.Add(candidate);
        }
        _overlaps.Clear();

        Possessable? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < possessableList.Count; i++)
        {
            // Measured from the ghost itself, not from the sphere's centre; the earlier one wins a tie.
            float d = Vector3.DistanceSquared(possessableList[i].Position, position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = possessableList[i];
            }
        }
        return best;
    }

    /// <summary>Dives into the given thing, whatever the distance.</summary>
    public void PossessSpecificElement(Possessable pos)
    {
        isPossessing = true;
        var fx = GameManager.get.fxManager;
        if (Alive(fx)) fx.DoPossessionEffect(pos, Node);
        var collider = GetComponent<Collider>();
        if (Alive(collider)) collider.Enabled = false;
        if (Alive(rb))
        {
            rb.collisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
            rb.isKinematic = true;
        }
        currentPossesedEntity = pos;
        pos.GetPossessed(this);
        Haptics.Current.LightImpact();
    }

    /// <summary>Pops the ghost out of the thing it is in, onto the destination when one is given, else half a unit ahead.</summary>
    public void DoUnPossesionBehaviour(Node? overrideDestination)
    {
        if (!isPossessing) return;
        isPossessing = false;
        if (Alive(rb))
        {
            rb.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
            rb.isKinematic = false;
        }
        Node.SetActive(true);
        Haptics.Current.LightImpact();

        var fx = GameManager.get.fxManager;
        var released = currentPossesedEntity;
        if (Alive(released))
        {
            var character = released.GetComponent<BaseCharacter>();
            if (Alive(character))
            {
                if (character.isAttacking) character.StopAttacking();
                var parent = Node.Parent;
                if (Alive(fx) && Alive(parent)) fx.DoUnpossesionEffect(parent);
            }
        }

        Node.SetParent(null, keepWorld: true);
        Node.KillTweens();

        var burst = Alive(fx) ? fx.unpossessionTestFX : null;
        if (Alive(burst))
        {
            var burstNode = burst.Node;
            burstNode.SetActive(false);
            burstNode.Position = Position + Vector3.UnitY;
            burstNode.SetParent(Node, keepWorld: true);
            burstNode.SetActive(true);
            burstNode.LocalScale = new Vector3(0.25f);
            burstNode.TweenScale(1f, 0.2f);
            burst.Play();
            var audio = burst.GetComponent<AudioSource>();
            if (Alive(audio))
            {
                audio.pitch = 1f;
                audio.Play();
            }
        }

        Vector3 landing;
        if (Alive(overrideDestination))
        {
            Node.Rotation = overrideDestination.Rotation;
            var d = overrideDestination.Position;
            landing = new Vector3(d.X, standardHeight, d.Z);
        }
        else
        {
            var p = Position;
            landing = new Vector3(p.X, standardHeight, p.Z) + Node.Forward * 0.5f;
        }
        _poppingOut = true;
        Node.TweenMove(landing, 0.1f).OnComplete(_onReleaseMoveDone);

        Node.LocalScale = Vector3.Zero;
        Node.TweenScale(1f, 0.4f);
        var model = Node.Find(ModelName);
        if (model is not null)
        {
            // Pops out: stretched tall, springing back past its shape to rest.
            model.KillTweens();
            model.LocalScale = ReleaseStretch;
            model.TweenScale(Vector3.One, 0.45f).SetEase(Ease.OutBack);
        }

        DisablePosesssionDotline();
        currentPossesedEntity = null;
    }

    private void OnReleaseMoveDone()
    {
        _poppingOut = false;
        if (Alive(rb))
        {
            rb.position = Node.Position;
            rb.velocity = Vector3.Zero;
        }
        currentVelocity = Vector3.Zero;
        // Nothing can touch the ghost until it has landed.
        var collider = GetComponent<Collider>();
        if (Alive(collider)) collider.Enabled = true;
        if (Node.ActiveInHierarchy) StartSequence(DelayedStopParticles());
    }

    private IEnumerator DelayedStopParticles()
    {
        yield return _stopParticlesWait;
        var fx = GameManager.get.fxManager;
        var burst = Alive(fx) ? fx.unpossessionTestFX : null;
        if (Alive(burst)) burst.Stop();
    }

    /// <summary>Releases whatever the ghost is in.</summary>
    public void UnpossesCurrentObject()
    {
        if (Alive(currentPossesedEntity)) currentPossesedEntity.UnPossess(null);
    }

    /// <summary>Shows the dotted line from one unit above the ghost to a point.</summary>
    public void MakePossesionDotline(Vector3 targetPosition)
    {
        var line = possessionDotLine;
        if (!Alive(line)) return;
        line.Enabled = true;
        line.positionCount = 2;
        line.SetPosition(0, Position + Vector3.UnitY);
        line.SetPosition(1, targetPosition);
    }

    /// <summary>Hides the dotted line.</summary>
    public void DisablePosesssionDotline()
    {
        if (Alive(possessionDotLine)) possessionDotLine.Enabled = false;
    }

    private bool IsDotLineShown => Alive(possessionDotLine) && possessionDotLine.Enabled;

    /// <summary>A power-up was picked up: the ghost glows with the overpower effect.</summary>
    public void BecomeStronger()
    {
        var fx = GameManager.get.fxManager;
        if (Alive(fx)) fx.MakeOverpowerEffect(Node, GetComponentInChildren<SkinnedMeshRenderer>());
    }

    /// <summary>The free ghost is caught by something deadly: the level is lost. Unless something already said why (a vacuum sucking it in), it pops.</summary>
    public override void GetKilled()
    {
        base.GetKilled();
        DisablePosesssionDotline();
        var collider = GetComponent<Collider>();
        if (Alive(collider)) collider.Enabled = false;
        var game = GameManager.get;
        if (game.SetLoseReason(LoseReason.Popped) == LoseReason.Popped && !game.levelEnded) PlayLoseMoment(LoseReason.Popped);
        game.EndLevel(false);
        Haptics.Current.MediumImpact();
    }

    /// <summary>Seconds the ghost's lose moment takes, well inside the beat before the lose panel.</summary>
    public const float LoseMomentTime = 0.45f;

    /// <summary>The lose moment has started; the ghost takes no more input.</summary>
    public bool IsLost => _lost;

    private bool _lost;

    /// <summary>
    /// The ghost is lost here: it stops, records why, and plays the moment that says how (sucked in
    /// toward what caught it, zapped by a flash and a burst, or popped) before it is gone. The level's
    /// end stays with the caller.
    /// </summary>
    public void PlayLoseMoment(LoseReason reason, Vector3? catcher = null)
    {
        if (_lost || isPossessing) return;
        _lost = true;
        GameManager.get.SetLoseReason(reason);
        levelFinished = true;
        DisablePosesssionDotline();
        // A beam ends the level in this very step, so the collider stays for every beam touched in it;
        // a ghost sucked in for a while must touch nothing (an exit) on its way.
        var collider = GetComponent<Collider>();
        if (Alive(collider) && reason != LoseReason.Zapped) collider.Enabled = false;
        if (Alive(rb))
        {
            rb.velocity = Vector3.Zero;
            rb.isKinematic = true;
        }
        var fx = GameManager.get.fxManager;
        if (Alive(fx)) fx.MakeLoseEffect(reason, Position + Vector3.UnitY * 0.4f);

        var node = Node;
        node.KillTweens();
        switch (reason)
        {
            case LoseReason.Caught:
                {
                    // Pulled, spinning and shrinking, into whatever caught it.
                    var into = catcher ?? Position;
                    node.TweenMove(new Vector3(into.X, Position.Y + 0.6f, into.Z), LoseMomentTime).SetEase(Ease.InBack);
                    node.TweenRotate(new Vector3(0f, 540f, 0f), LoseMomentTime, RotateMode.LocalAxisAdd);
                    node.TweenScale(0f, LoseMomentTime).SetEase(Ease.InQuad).OnComplete(_onLoseMomentDone);
                    break;
                }
            case LoseReason.Zapped:
                // A white flash in the beam, then the burst takes it.
                Flash();
                node.LocalScale = new Vector3(1.25f);
                node.TweenScale(0f, 0.12f).SetDelay(0.12f).OnComplete(_onLoseMomentDone);
                break;
            default:
                // Swells and pops.
                node.TweenScale(1.4f, 0.1f).SetEase(Ease.OutQuad).OnComplete(_onPopSwollen);
                break;
        }
    }

    private void Flash()
    {
        var model = GetComponentInChildren<MeshRenderer>();
        if (Alive(model)) model.material.emissionColor = new Color(0.9f, 0.95f, 1f, 1f);
    }

    private void OnPopSwollen() => Node.TweenScale(0f, 0.08f).OnComplete(_onLoseMomentDone);

    private void OnLoseMomentDone() => Node.SetActive(false);
}
