using Wisp.Engine.Core;
using Wisp.Engine.Tweens;
using Wisp.Engine.UI;
using Wisp.Game.Hazards.Triggers;

namespace Wisp.Game.Minigames;

/// <summary>
/// A question scroll whose answer buttons (level data) end the game with the right result. The
/// scroll optionally flashes green or red, shrinks away, and a right answer then plays the script.
/// </summary>
public class QuizMinigame : MinigameManager
{
    public const float ColorFeedbackTime = 0.3f;
    public const float ShrinkTime = 0.2f;
    public static readonly Color RightColor = new(0f, 1f, 0f, 1f);
    public static readonly Color WrongColor = new(1f, 0f, 0f, 1f);

    public Image? scrollImage;
    public EventSequenceController? eventSequencer;
    public bool doColorFeedback;

    /// <summary>The base end, then the feedback, the closing scroll and, on a right answer, the script.</summary>
    public override void OnMiniGameEnd(bool win)
    {
        base.OnMiniGameEnd(win);
        var scroll = scrollImage;
        if (!Alive(scroll))
        {
            // Nothing to animate: a right answer still plays its script.
            if (win) PlayScript();
            return;
        }
        if (doColorFeedback)
        {
            Tweens.To(() => scroll.color, c => scroll.color = c, win ? RightColor : WrongColor, ColorFeedbackTime, scroll)
                .OnComplete(() => Close(scroll, win));
        }
        else Close(scroll, win);
    }

    private void Close(Image scroll, bool win)
    {
        if (!Alive(scroll)) return;
        var shrink = scroll.Node.TweenScale(0f, ShrinkTime);
        if (win) shrink.OnComplete(PlayScript);
    }

    private void PlayScript()
    {
        if (Alive(eventSequencer)) eventSequencer.ActivateEventSequence();
    }
}
