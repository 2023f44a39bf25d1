using System.Collections;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Scenes;
using Wisp.Engine.Tweens;
using Wisp.Engine.UI;

namespace Wisp.Game.Core;

/// <summary>A plain loading bar: loads gameplay in the background and lets it in once the bar is full.</summary>
public class LoadingBarController : Component
{
    private SceneLoadOperation? loadMenuOperation;
    [Data] private Image? fillImage;
    [Data] private float maxBarSize = 700f;
    [Data] private Image? fader;
    private bool loadingCompleted;

    /// <summary>The bar's width this frame.</summary>
    public float BarWidth { get; private set; }

    public override void Start() => loadMenuOperation = LoadingManager.StartHeldLoad(GameManager.GameplayScene);

    public override void Update()
    {
        if (loadingCompleted) return;
        var operation = loadMenuOperation;
        float w = (operation?.Progress ?? 0f).Remap(0f, 0.9f, 0f, maxBarSize);
        BarWidth = w;
        if (fillImage != null)
        {
            var rect = fillImage.rectTransform;
            rect.sizeDelta = new Vector2(w, rect.sizeDelta.Y);
        }
        if (w >= maxBarSize && operation is not null) operation.AllowSceneActivation = true;
    }

    /// <summary>Marks the bar done and fades to black before the scene is let in.</summary>
    public void CompleteLoading()
    {
        if (loadingCompleted) return;
        loadingCompleted = true;
        StartSequence(LoadingCompleted());
    }

    private IEnumerator LoadingCompleted()
    {
        yield return null;
        var operation = loadMenuOperation;
        if (fader == null)
        {
            if (operation is not null) operation.AllowSceneActivation = true;
            yield break;
        }
        var image = fader;
        Tweens.Alpha(() => image.color, c => image.color = c, 1f, 0.5f, image)
            .OnComplete(() =>
            {
                if (operation is not null) operation.AllowSceneActivation = true;
            });
    }
}
