using System.Collections;
using Wisp.Engine.Core;
using Wisp.Engine.Input;
using Wisp.Engine.Sequences;
using Wisp.Engine.Tweens;
using Wisp.Engine.UI;

namespace Wisp.Game.Minigames;

/// <summary>
/// A timing game on a screen overlay: a ghost picture sweeps back and forth and one tap must catch
/// it in the middle of its sweep. Started by level data; nothing restarts it after the judgement.
/// </summary>
public class AlarmMinigame : MinigameManager
{
    /// <summary>Where the picture's anchored x sweeps to.</summary>
    public const float SweepEndX = 240f;
    public const float IntroHideTime = 0.75f;
    public const float IntroCanvasTime = 0.25f;
    public const float IntroSweepTime = 0.1f;
    /// <summary>The pulse grows the picture by this fraction of its scale and back.</summary>
    public const float PulseScale = 0.25f;
    public const float PulseTime = 0.15f;
    /// <summary>A tap wins when the sweep's time within its loop lies strictly between these.</summary>
    public const float WinFrom = 0.3f;
    public const float WinTo = 0.7f;

    public RectTransform? ghostImage;
    public Node? miniGameCanvas;
    public float ghostDuration = 1f;
    public Tween? tween;
    public bool isPlaying;

    // The sweep's own clock: the tween's time is not readable, so its updates are counted here.
    private float _sweepTime;
    private Sequence? _intro;
    private Tween? _pulse;
    private Vector3 _restScale = Vector3.One;

    /// <summary>The base start, then the intro and the sweep.</summary>
    public override void OnMiniGameStart()
    {
        base.OnMiniGameStart();
        StopSequence(_intro);
        _intro = StartSequence(StartAlarmMinigame());
    }

    /// <summary>The base end, then "WIN" or "LOSE" to the log; taps stop counting.</summary>
    public override void OnMiniGameEnd(bool win)
    {
        base.OnMiniGameEnd(win);
        Runtime.Current.Log.Info(win ? "WIN" : "LOSE");
        isPlaying = false;
    }

    /// <summary>Seconds the sweep has run within its current back or forth loop.</summary>
    public float SweepLoopTime
    {
        get
        {
            if (tween is null || ghostDuration <= 0f) return 0f;
            float t = _sweepTime - tween.CompletedLoops * ghostDuration;
            return t < 0f ? 0f : t;
        }
    }

    private IEnumerator StartAlarmMinigame()
    {
        SetShown(ghostImage?.Node, false);
        yield return Wait.Seconds(IntroHideTime);
        SetShown(miniGameCanvas, true);
        yield return Wait.Seconds(IntroCanvasTime);
        var image = ghostImage;
        if (Alive(image))
        {
            image.Node.SetActive(true);
            tween?.Kill();
            _sweepTime = 0f;
            var t = Tweens.To(() => image.anchoredPosition.X, x => image.anchoredPosition = new Vector2(x, image.anchoredPosition.Y),
                    SweepEndX, ghostDuration, image)
                .SetEase(Ease.InOutSine)
                .SetLoops(-1, LoopType.Yoyo);
            t.OnUpdate(() => _sweepTime += Time.DeltaTime);
            tween = t;
        }
        yield return Wait.Seconds(IntroSweepTime);
        _intro = null;
        isPlaying = true;
    }

    public override void Update()
    {
        if (!isPlaying) return;
        int count = Input.TouchCount;
        for (int i = 0; i < count; i++)
        {
            if (Input.GetTouch(i).Phase != TouchPhase.Began) continue;
            Tap();
            return;
        }
    }

    private void Tap()
    {
        tween?.Pause();
        var image = ghostImage;
        if (!Alive(image))
        {
            Judge();
            return;
        }
        var node = image.Node;
        // A second tap within the pulse pulses again from the picture's own size, not from mid-pulse,
        // so the picture always comes back to that size.
        if (_pulse is not { IsActive: true }) _restScale = node.LocalScale;
        node.LocalScale = _restScale;
        _pulse = node.TweenScale(_restScale * (1f + PulseScale), PulseTime)
            .SetLoops(2, LoopType.Yoyo)
            .OnComplete(Judge);
    }

    private void Judge()
    {
        if (Alive(ghostImage) && _pulse is not { IsActive: true }) ghostImage.Node.LocalScale = _restScale;
        float t = SweepLoopTime;
        OnMiniGameEnd(t > WinFrom && t < WinTo);
        SetShown(miniGameCanvas, false);
    }

    private static void SetShown(Node? node, bool shown)
    {
        if (Alive(node)) node.SetActive(shown);
    }
}
