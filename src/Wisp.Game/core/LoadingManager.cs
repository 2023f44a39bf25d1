using System.Collections;
using Wisp.Engine.Animation;
using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Scenes;
using Wisp.Engine.Sequences;
using Wisp.Engine.Services;
using Wisp.Engine.Tweens;
using Wisp.Engine.UI;
using Wisp.Game.Economy;

namespace Wisp.Game.Core;

/// <summary>
/// The loading screen: loads the main menu in the background while the bar fills (no faster than
/// the minimum time, no further than the load has got), then scares the guardian, fades to black
/// and lets the menu in.
/// </summary>
public class LoadingManager : Component
{
    /// <summary>Animation trigger of the guardian's scare.</summary>
    public const string ScaredTrigger = "GetScared";

    /// <summary>World x of the ghost while the bar is empty.</summary>
    public const float StartSpookyX = 4.5f;

    private SceneLoadOperation? loadMenuOperation;
    private AudioSource? selfSource;
    [Data] private Image? fillImage;
    [Data] private float maxBarSize = 700f;
    [Data] private Node? lightObject;
    [Data] private Node? skull;
    [Data] private float minimumLoadTime = 3f;
    private float currentTime;
    [Data] private Animator? guardianAnimator;
    [Data] private float finalSpookyX = 2f;
    [Data] private Node? spookyTransform;
    [Data] private Image? fader;
    private bool loadingCompleted;

    /// <summary>The bar's width this frame.</summary>
    public float BarWidth { get; private set; }

    /// <summary>Whether the bar is full and the closing scare has begun.</summary>
    public bool LoadingCompleted => loadingCompleted;

    // The loading screen is where the game starts: the skin data is created here, once for the run.
    public override void Awake() => GameDataManager.AutoInit();

    public override void Start()
    {
        loadMenuOperation = StartHeldLoad(GameManager.MainMenuScene);
        selfSource = GetComponent<AudioSource>();
    }

    /// <summary>Starts a background load that waits for permission to activate; null (logged) when the scene is unknown.</summary>
    internal static SceneLoadOperation? StartHeldLoad(int sceneIndex)
    {
        var scenes = Runtime.Current.Scenes;
        if (!scenes.IsRegistered(sceneIndex))
        {
            LogOnce.Current.Warning("scene|" + sceneIndex, $"Scene {sceneIndex} is not in the scene list; it cannot be loaded.");
            return null;
        }
        var operation = scenes.LoadSceneAsync(sceneIndex);
        operation.AllowSceneActivation = false;
        return operation;
    }

    public override void Update()
    {
        if (loadingCompleted) return;

        float progress = loadMenuOperation?.Progress ?? 0f;
        // A held load stops at 0.9, which is the full bar.
        float p = progress.Remap(0f, 0.9f, 0f, maxBarSize);
        float t = currentTime.Remap(0f, minimumLoadTime, 0f, maxBarSize);
        currentTime += Time.DeltaTime;
        float w = MathF.Min(p, t);
        BarWidth = w;

        if (spookyTransform != null)
        {
            var position = spookyTransform.Position;
            position.X = w.Remap(0f, maxBarSize, StartSpookyX, finalSpookyX);
            spookyTransform.Position = position;
        }
        if (fillImage != null)
        {
            var rect = fillImage.rectTransform;
            rect.sizeDelta = new Vector2(w, rect.sizeDelta.Y);
        }
        if (w >= maxBarSize) CompleteLoading();
    }

    private void CompleteLoading()
    {
        loadingCompleted = true;
        if (lightObject != null) lightObject.SetActive(true);
        if (skull != null) skull.SetActive(true);
        StartSequence(DelayedJump());
    }

    private IEnumerator DelayedJump()
    {
        yield return Wait.Seconds(0.05f);
        if (selfSource != null) selfSource.Play();
        if (guardianAnimator != null)
        {
            guardianAnimator.SetTrigger(ScaredTrigger);
            var guardian = guardianAnimator.Node;
            guardian.TweenJump(guardian.Position, 1f, 1, 0.5f).SetEase(Ease.InOutSine);
        }
        yield return Wait.Seconds(1f);
        var operation = loadMenuOperation;
        if (fader == null)
        {
            if (operation is not null) operation.AllowSceneActivation = true;
            yield break;
        }
        var image = fader;
        Tweens.Alpha(() => image.color, c => image.color = c, 1f, 1.5f, image)
            .OnComplete(() =>
            {
                if (operation is not null) operation.AllowSceneActivation = true;
            });
    }
}
