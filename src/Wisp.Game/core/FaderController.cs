using Wisp.Engine.Core;
using Wisp.Engine.Events;
using Wisp.Engine.Tweens;
using Wisp.Engine.UI;

namespace Wisp.Game.Core;

/// <summary>
/// The full-screen fade image of a scene: the scene opens from black and clears; fades to black
/// and back wrap view changes; a dim veil sits behind the results panels.
/// </summary>
public class FaderController : Singleton<FaderController>
{
    /// <summary>Alpha of the veil behind the results panels.</summary>
    public const float ResultsAlpha = 0.65f;

    /// <summary>Duration of every fade, in seconds.</summary>
    public float fadeOutTime = 0.15f;

    /// <summary>The image on this node that covers the screen.</summary>
    public Image? fadeImage;

    public override void Awake()
    {
        fadeImage = GetComponent<Image>() ?? fadeImage;
        if (fadeImage != null) fadeImage.color = Color.Black;
        DoLevelFadeOut();
    }

    /// <summary>Clears the screen: the image's alpha goes to 0 over the fade time.</summary>
    public void DoLevelFadeOut() => FadeAlpha(0f);

    /// <summary>Dims the screen behind the results panels: alpha to 0.65 over the fade time.</summary>
    public void ResultsFade() => FadeAlpha(ResultsAlpha);

    /// <summary>
    /// Fades to opaque black; once black, <see cref="DoFadeOUT(Action?)"/> with
    /// <paramref name="afterFade"/> (which runs at once, while the screen is black), then
    /// <paramref name="callback"/>. The screen clears again over the next fade time.
    /// </summary>
    public void DoFadeIN(Action? callback, Action? afterFade)
    {
        var image = fadeImage;
        if (image == null)
        {
            // Nothing to fade: the view change must still happen.
            DoFadeOUT(afterFade);
            callback?.Invoke();
            return;
        }
        Tweens.To(() => image.color, c => image.color = c, Color.Black, fadeOutTime, image)
            .OnComplete(() =>
            {
                DoFadeOUT(afterFade);
                callback?.Invoke();
            });
    }

    /// <summary>The same fade with events that level data wired.</summary>
    public void DoFadeIN(GameEvent? callback, GameEvent? afterFade) =>
        DoFadeIN(callback is null ? null : callback.Invoke, afterFade is null ? null : afterFade.Invoke);

    /// <summary>Starts clearing the screen to transparent black and runs <paramref name="callback"/> at once.</summary>
    public void DoFadeOUT(Action? callback)
    {
        var image = fadeImage;
        if (image != null) Tweens.To(() => image.color, c => image.color = c, Color.Clear, fadeOutTime, image);
        callback?.Invoke();
    }

    /// <summary>The same with an event that level data wired.</summary>
    public void DoFadeOUT(GameEvent? callback) => DoFadeOUT(callback is null ? null : callback.Invoke);

    private void FadeAlpha(float alpha)
    {
        var image = fadeImage;
        if (image == null) return;
        Tweens.Alpha(() => image.color, c => image.color = c, alpha, fadeOutTime, image);
    }
}
