using System.Collections;
using Wisp.Engine.Core;
using Wisp.Engine.Sequences;
using Wisp.Game.Player;

namespace Wisp.Game.Minigames;

/// <summary>
/// The drums rhythm game: the drums light up one after another and each must be tapped in time.
/// A miss shows the try-again text and starts over from the first drum; hitting every drum releases
/// the ghost in front of the drums. Past the halfway drum the pace quickens.
/// </summary>
public class DrumsMinigame : MinigameManager
{
    /// <summary>Gap between drums before the pace change, and the factor the change applies.</summary>
    public const float StartTimeBetweenParts = 1.5f;
    public const float FasterPace = 0.8f;

    public const float TryAgainTime = 1.5f;
    public const float PauseBeforeTutorial = 0.5f;
    public const float TutorialTime = 2f;
    public const float ReadyTime = 1.5f;

    /// <summary>Time from the last drum's gap to the win.</summary>
    public const float WinDelay = 1f;

    public List<DrumTrigger> drumSequence = new();
    public int partIndex = -1;
    public float timeBetweenParts = StartTimeBetweenParts;
    public bool harderMode;
    public Node? tutorialText;
    public Node? readyText;
    public Node? tryAgainText;
    public bool gameOver;
    public Node? unpossesPosition;

    private float _configuredTimeBetweenParts = StartTimeBetweenParts;
    private Sequence? _attemptStart;
    private Sequence? _parts;
    private readonly List<DrumTrigger> _drums = new();

    // Taken before the first frame, once level data has set the gap.
    public override void Start() => _configuredTimeBetweenParts = timeBetweenParts;

    /// <summary>The base start, then the first attempt.</summary>
    public override void OnMiniGameStart()
    {
        base.OnMiniGameStart();
        StartAttempt();
    }

    /// <summary>The base end, then on a win the ghost's release, on a loss a fresh attempt.</summary>
    public override void OnMiniGameEnd(bool win)
    {
        base.OnMiniGameEnd(win);
        if (win) ReleaseGhost();
        else LoseAttempt();
    }

    private void ReleaseGhost()
    {
        var possessable = GetComponentInChildren<Possessable>();
        if (Alive(possessable)) possessable.UnPossess(unpossesPosition);
    }

    private void LoseAttempt()
    {
        gameOver = true;
        SetShown(tryAgainText, true);
        partIndex = -1;
        // The gap the level gave (1.5 s unless it says otherwise); the faster markers stay.
        timeBetweenParts = _configuredTimeBetweenParts;
        // The lost attempt's steps end here, whenever their waits would have ended.
        StopSequence(_parts);
        _parts = null;
        StartAttempt();

        _drums.Clear();
        Node.CollectInChildren(_drums);
        for (int i = 0; i < _drums.Count; i++) _drums[i].Reset();
        _drums.Clear();
    }

    // A later loss replaces an attempt still waiting to start, so only one chain of drums ever runs.
    private void StartAttempt()
    {
        StopSequence(_attemptStart);
        _attemptStart = StartSequence(StartDrumsGame());
    }

    private IEnumerator StartDrumsGame()
    {
        if (Alive(tryAgainText) && tryAgainText.ActiveSelf)
        {
            yield return Wait.Seconds(TryAgainTime);
            tryAgainText.SetActive(false);
        }
        gameOver = false;
        yield return Wait.Seconds(PauseBeforeTutorial);
        SetShown(tutorialText, true);
        yield return Wait.Seconds(TutorialTime);
        SetShown(tutorialText, false);
        SetShown(readyText, true);
        yield return Wait.Seconds(ReadyTime);
        SetShown(readyText, false);
        _attemptStart = null;
        StopSequence(_parts);
        _parts = StartSequence(ActivateNextPart());
    }

    private IEnumerator ActivateNextPart()
    {
        while (!gameOver)
        {
            partIndex++;
            int count = drumSequence.Count;
            if (partIndex >= count)
            {
                yield return Wait.Seconds(WinDelay);
                _parts = null;
                if (!gameOver) OnMiniGameEnd(true);
                yield break;
            }

            var drum = drumSequence[partIndex];
            if (Alive(drum)) drum.ActivateMarker(harderMode);
            yield return Wait.Seconds(timeBetweenParts);
            if (partIndex == count / 2)
            {
                harderMode = true;
                timeBetweenParts *= FasterPace;
            }
        }
        _parts = null;
    }

    private static void SetShown(Node? node, bool shown)
    {
        if (Alive(node)) node.SetActive(shown);
    }
}
