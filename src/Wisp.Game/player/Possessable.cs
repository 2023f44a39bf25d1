using System.Collections;
using Wisp.Engine.Core;
using Wisp.Engine.Events;
using Wisp.Engine.Input;
using Wisp.Engine.Rendering;
using Wisp.Engine.Sequences;
using Wisp.Engine.Tweens;
using Wisp.Game.Core;

namespace Wisp.Game.Player;

/// <summary>
/// Marks a thing the ghost can dive into: highlights it as the ghost comes near, records the
/// possession, hands it to a character on the same node, raises the level-wired possession events
/// and releases the ghost again (on a new drag, after a time, or when asked).
/// </summary>
public class Possessable : Component
{
    public bool unpossessWhenMoving;
    public bool isPossessed;
    public GameEvent onGetPossesed = new();
    public float onGetPossesedCallbackDelay;
    public GameEvent onGetUnPossesed = new();
    public float overridePosFXSize;
    public Outline? outlineable;
    public bool inmuneToPossesion;
    public bool onlyPossessableOnce;
    public GhostCharacter? player;
    public float maxDistanceToHightlight = 5f;
    public bool instantUnposses;
    public float delayBeforeInstantUnposses;
    public Vector3 desiredMove;
    public bool unpossessionIsBlocked;
    public bool alreadyTurnedBlue;
    public Tween? colorTween;
    public Tween? blurTween;
    public Tween? shiftTween;

    /// <summary>Within this distance of the ghost the dotted line points at the thing.</summary>
    public const float DotLineDistance = 2.5f;

    /// <summary>At this distance and closer the outline is fully opaque.</summary>
    public const float FullOutlineDistance = 3f;

    /// <summary>Seconds the outline takes to change colour.</summary>
    public const float OutlineTweenTime = 0.3f;

    /// <summary>The outline colour of a thing that can be taken.</summary>
    public static readonly Color HighlightColor = new(1f, 235f / 255f, 4f / 255f, 1f);

    private readonly Action<Vector2> _inputListener;
    private readonly Func<Color> _getColor;
    private readonly Action<Color> _setColor;
    private readonly Func<float> _getBlur;
    private readonly Action<float> _setBlur;
    private readonly Func<float> _getDilate;
    private readonly Action<float> _setDilate;
    private Sequence? _moveListenerSequence;
    private float _outlineWidth;

    /// <summary>Within reach the outline is this much wider, pulsing a little above it.</summary>
    public const float ReachOutlineWidening = 2f;

    public Possessable()
    {
        _inputListener = GetInput;
        // Cached accessors: the outline tweens allocate no closures when they start.
        _getColor = () => outlineable!.outlineColor;
        _setColor = c => { if (Alive(outlineable)) outlineable.outlineColor = c; };
        _getBlur = () => outlineable!.blurShift;
        _setBlur = v => { if (Alive(outlineable)) outlineable.blurShift = v; };
        _getDilate = () => outlineable!.dilateShift;
        _setDilate = v => { if (Alive(outlineable)) outlineable.dilateShift = v; };
    }

    public override void Awake()
    {
        outlineable = GetComponent<Outline>();
        if (Alive(outlineable)) _outlineWidth = outlineable.width;
        if (Alive(outlineable) && inmuneToPossesion) outlineable.Enabled = false;
    }

    public override void Update()
    {
        if (!Alive(player)) player = GameManager.get.currentMainCharacter;
        UpdateHighlight();

        if (unpossessWhenMoving && isPossessed && desiredMove.Length() > 0f && !unpossessionIsBlocked)
        {
            // Out one unit in the direction the player pushed.
            var holder = new Node("PositionHolder");
            holder.Position = Position + Vector3.Normalize(desiredMove);
            UnPossess(holder);
            // The landing point is read during the release; the holder is not needed after it.
            Destroy(holder);
        }
    }

    private void UpdateHighlight()
    {
        var outline = outlineable;
        if (!Alive(outline)) return;
        if (outline.Enabled && inmuneToPossesion)
        {
            outline.Enabled = false;
            return;
        }
        var ghost = player;
        if (!Alive(ghost)) return;

        float distance = Vector3.Distance(ghost.Position, Position);
        if (distance > maxDistanceToHightlight)
        {
            outline.Enabled = false;
            return;
        }
        if (inmuneToPossesion) return;
        outline.Enabled = true;

        if (isPossessed && !alreadyTurnedBlue)
        {
            TweenOutline(ghost.possessedObjColor, 0.5f);
            alreadyTurnedBlue = true;
        }
        if (!isPossessed && alreadyTurnedBlue && !onlyPossessableOnce)
        {
            TweenOutline(HighlightColor, 1f);
            alreadyTurnedBlue = false;
        }

        if (distance <= DotLineDistance) ghost.MakePossesionDotline(Position);
        else ghost.DisablePosesssionDotline();

        // The moment a lift would take it, the outline swells, pulses and is fully opaque.
        bool reach = !isPossessed && ghost.InReach == this;
        float alpha = reach ? 1f : MathUtil.InverseLerp(maxDistanceToHightlight, FullOutlineDistance, distance);
        outline.outlineColor = outline.outlineColor.WithAlpha(alpha);
        outline.width = reach ? _outlineWidth * (ReachOutlineWidening + 0.35f * MathF.Sin(Time.Now * 9f)) : _outlineWidth;
    }

    private void TweenOutline(Color color, float shift)
    {
        KillOutlineTweens();
        colorTween = Tweens.To(_getColor, _setColor, color, OutlineTweenTime, outlineable);
        blurTween = Tweens.To(_getBlur, _setBlur, shift, OutlineTweenTime, outlineable);
        shiftTween = Tweens.To(_getDilate, _setDilate, shift, OutlineTweenTime, outlineable);
    }

    private void KillOutlineTweens()
    {
        colorTween?.Kill();
        blurTween?.Kill();
        shiftTween?.Kill();
    }

    /// <summary>The ghost dives in: records the possession, hands it to a character here and raises the possessed event next frame (or after its delay).</summary>
    public void GetPossessed(GhostCharacter? ghost)
    {
        if (!Alive(ghost)) ghost = GameManager.get.currentMainCharacter;
        if (Alive(ghost) && ghost.isBeingAbsorbed) return;

        if (unpossessWhenMoving)
        {
            StopSequence(_moveListenerSequence);
            _moveListenerSequence = StartSequence(AddDelayedMoveListener());
        }
        isPossessed = true;
        var character = GetComponent<BaseCharacter>();
        if (Alive(character)) character.GetPossessed();
        StartSequence(DelayedOnGetPossesedCallback());
    }

    /// <summary>Level-wired: after the delay the ghost possesses this thing, wherever it is.</summary>
    public void GetPossessed(float delay) => StartSequence(DelayedPosses(delay));

    private IEnumerator DelayedPosses(float delay)
    {
        yield return Wait.Seconds(delay);
        var ghost = GameManager.get.currentMainCharacter;
        if (Alive(ghost)) ghost.PossessSpecificElement(this);
    }

    private IEnumerator AddDelayedMoveListener()
    {
        // The touch whose release caused the possession never releases it; only a new touch's drag does.
        yield return null;
        // Checked from this frame on: a wait for a condition would first look a frame later, and a
        // touch that began right now would be missed (its Began phase lasts one frame).
        while (!TouchBegan()) yield return null;
        TouchJoystick.onJoystickMove?.AddListener(_inputListener);
        _moveListenerSequence = null;
    }

    private static bool TouchBegan()
    {
        int count = Input.TouchCount;
        for (int i = 0; i < count; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.Phase == TouchPhase.Began && !touch.OverUI) return true;
        }
        return false;
    }

    private IEnumerator DelayedOnGetPossesedCallback()
    {
        yield return Wait.Seconds(onGetPossesedCallbackDelay);
        onGetPossesed.Invoke();
        if (instantUnposses)
        {
            yield return Wait.Seconds(delayBeforeInstantUnposses);
            UnPossess(null);
        }
    }

    /// <summary>Releases the ghost, onto <paramref name="overrideDestination"/> when given; does nothing when not possessed.</summary>
    public void UnPossess(Node? overrideDestination)
    {
        if (!isPossessed) return;
        desiredMove = Vector3.Zero;
        if (unpossessWhenMoving)
        {
            TouchJoystick.onJoystickMove?.RemoveListener(_inputListener);
            // A listener still waiting for its touch must not subscribe after the release.
            StopSequence(_moveListenerSequence);
            _moveListenerSequence = null;
        }
        isPossessed = false;
        var ghost = GetComponentInChildren<GhostCharacter>(includeInactive: true);
        if (Alive(ghost)) ghost.DoUnPossesionBehaviour(overrideDestination);
        var character = GetComponent<BaseCharacter>();
        if (Alive(character)) character.GetUnPossesed();
        if (onlyPossessableOnce) inmuneToPossesion = true;
        onGetUnPossesed.Invoke();
    }

    /// <summary>Makes the thing a candidate again; its outline comes back when the ghost is in range.</summary>
    public void SetPossesionVulnerable() => inmuneToPossesion = false;

    /// <summary>Makes the thing immune: never a candidate, no outline.</summary>
    public void SetInmunneToPoessesion()
    {
        inmuneToPossesion = true;
        if (Alive(outlineable)) outlineable.Enabled = false;
    }

    public bool IsInmune() => inmuneToPossesion;

    /// <summary>The joystick listener while a drag may release the ghost.</summary>
    public void GetInput(Vector2 input) => desiredMove = new Vector3(input.X, 0f, input.Y);
}
