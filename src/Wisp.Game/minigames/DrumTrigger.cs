using System.Collections;
using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Input;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;
using Wisp.Engine.Rendering;
using Wisp.Engine.Sequences;
using Wisp.Engine.Services;
using Wisp.Engine.Tweens;
using Wisp.Game.Cameras;

namespace Wisp.Game.Minigames;

/// <summary>
/// One drum of the drums minigame: lit, it grows a marker, and it judges the tap on it by how far
/// the marker has grown.
/// </summary>
public class DrumTrigger : Component
{
    /// <summary>Marker growth time of a normal and of a fast drum.</summary>
    public const float NormalGrowTime = 1.4f;
    public const float FastGrowTime = 1.25f;

    /// <summary>A tap must come later than this after the drum lights up.</summary>
    public const float EarliestGoodTap = 0.5f;

    /// <summary>How long a full marker still takes a tap.</summary>
    public const float ExtraTime = 0.5f;

    /// <summary>Time the drum face takes to turn green or red (and again to turn back).</summary>
    public const float FlashTime = 0.2f;

    public Node? innerMarker;
    public Tween? tweener;
    public Vector3 initialScale;
    public AudioSource? selfAudio;
    public bool onExtraTime;

    private Collider? _tapTarget;
    private SpriteRenderer? _face;
    private ParticleSystem? _hitParticles;
    private float _litAt;
    private Sequence? _extraTime;
    private Tween? _flash;

    // Made once: lighting and judging a drum hand the tween engine no new delegate.
    private readonly Action _onMarkerFull;
    private readonly Func<Color> _getFaceColor;
    private readonly Action<Color> _setFaceColor;

    public DrumTrigger()
    {
        _onMarkerFull = OnMarkerFull;
        _getFaceColor = () => _face is null ? Color.White : _face.color;
        _setFaceColor = c => { if (_face is not null) _face.color = c; };
    }

    /// <summary>Whether the drum reacts to taps: from its lighting until it is tapped.</summary>
    public bool IsArmed => tweener is not null;

    public override void Start()
    {
        if (Alive(innerMarker)) initialScale = innerMarker.LocalScale;
        selfAudio = GetComponent<AudioSource>();
        _tapTarget = GetComponent<Collider>();
        _face = GetComponentInChildren<SpriteRenderer>();
        _hitParticles = GetComponentInChildren<ParticleSystem>();
    }

    public override void Update()
    {
        int count = Input.TouchCount;
        for (int i = 0; i < count; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.Phase != TouchPhase.Began || touch.OverUI) continue;
            if (IsTapOnDrum(touch.Position)) OnPress();
        }
    }

    /// <summary>Lights the drum: arms it and grows its marker from nothing, faster when <paramref name="faster"/>.</summary>
    public void ActivateMarker(bool faster)
    {
        var marker = innerMarker;
        if (!Alive(marker)) return;
        // A drum lit again starts over: the earlier growth and grace period no longer count.
        tweener?.Kill();
        StopSequence(_extraTime);
        _extraTime = null;
        onExtraTime = false;

        marker.SetActive(true);
        marker.LocalScale = Vector3.Zero;
        tweener = marker.TweenScale(initialScale, faster ? FastGrowTime : NormalGrowTime)
            .SetEase(Ease.Linear)
            .OnComplete(_onMarkerFull);
        _litAt = Time.Now;
    }

    /// <summary>Restores the look after a lost attempt: full-size hidden marker, white face. An armed drum stays armed.</summary>
    public void Reset()
    {
        if (Alive(innerMarker))
        {
            innerMarker.LocalScale = initialScale;
            innerMarker.SetActive(false);
        }
        if (Alive(_face)) _face.color = Color.White;
    }

    /// <summary>A tap on the drum; only an armed drum reacts.</summary>
    public void OnPress()
    {
        var tween = tweener;
        if (tween is null) return;
        // Judged on the state at the tap, before hiding the marker ends its growth.
        bool good = onExtraTime || (tween.IsPlaying && Time.Now - _litAt > EarliestGoodTap);
        Haptics.Current.LightImpact();
        HideMarker();
        if (Alive(selfAudio)) selfAudio.Play();
        if (good) OnCoolPress();
        else OnBadPress();
        tweener = null;
    }

    private void OnCoolPress()
    {
        Flash(Color.Green);
        if (Alive(_hitParticles)) _hitParticles.Play();
    }

    private void OnBadPress()
    {
        Flash(Color.Red);
        var minigame = GetComponentInParent<DrumsMinigame>();
        if (Alive(minigame)) minigame.OnMiniGameEnd(false);
    }

    private void Flash(Color color)
    {
        if (!Alive(_face)) return;
        // An earlier flash ends on the face's own colour before the next one starts from it.
        _flash?.Kill(complete: true);
        _flash = Tweens.To(_getFaceColor, _setFaceColor, color, FlashTime, _face).SetLoops(2, LoopType.Yoyo);
    }

    private void OnMarkerFull()
    {
        if (Alive(innerMarker) && innerMarker.ActiveSelf) _extraTime = StartSequence(ExtraTrime());
    }

    private IEnumerator ExtraTrime()
    {
        onExtraTime = true;
        yield return Wait.Seconds(ExtraTime);
        onExtraTime = false;
        _extraTime = null;
        if (!Alive(innerMarker) || !innerMarker.ActiveSelf) yield break;
        // Too late: the drum still holds its finished tween, so a later tap is judged bad too.
        OnBadPress();
        innerMarker.SetActive(false);
    }

    private void HideMarker()
    {
        var marker = innerMarker;
        if (!Alive(marker)) return;
        tweener?.Kill();
        marker.SetActive(false);
        marker.LocalScale = initialScale;
    }

    private bool IsTapOnDrum(Vector2 screenPoint)
    {
        var target = _tapTarget;
        if (!Alive(target)) return false;
        var camera = CameraManager.MainCamera();
        if (camera is null) return false;
        return Physics.Raycast(camera.ScreenPointToRay(screenPoint), out var hit) && ReferenceEquals(hit.collider, target);
    }
}
