using Wisp.Engine.Core;
using Wisp.Engine.Rendering;
using Wisp.Engine.Services;
using Wisp.Engine.Tweens;
using Wisp.Engine.UI;
using Wisp.Engine.Vision;
using Wisp.Game.Cameras;

namespace Wisp.Game.Core;

/// <summary>
/// The developer panel: slides open and shut, switches post-processing, outlines and vision cones,
/// and jumps between levels. Shown only when the run's developer mode is on.
/// </summary>
public class DevPanelController : Component
{
    public float panelSize = 250f;
    public RectTransform? mainPanel;
    public Node? openArrow;

    /// <summary>Whether the panel is open; kept across scene loads for the whole run.</summary>
    public static bool isOpened;

    public bool openedThisScene;
    public Toggle? postProToggle;
    public Toggle? outlineToggle;

    static DevPanelController() => StaticState.Register(() => isOpened = false);

    public override void Awake()
    {
        // A player never meets the panel: it is there only in runs started for developers.
        if (!DeveloperMode.IsOn)
        {
            Node.SetActive(false);
            return;
        }
        if (isOpened && !openedThisScene)
        {
            if (mainPanel is not null) mainPanel.anchoredPosition = new Vector2(mainPanel.anchoredPosition.X, panelSize * 0.5f);
            TurnArrow();
        }
        var cameras = CameraManagerOrNull();
        if (postProToggle is not null)
        {
            postProToggle.SetIsOnWithoutNotify(cameras?.mainVolume is not null && cameras.mainVolume.ActiveInHierarchy);
            postProToggle.onValueChanged.AddListener(TogglePostPro);
        }
        if (outlineToggle is not null)
        {
            var outline = OutlineOf(cameras);
            outlineToggle.SetIsOnWithoutNotify(outline is not null && outline.Enabled);
            outlineToggle.onValueChanged.AddListener(ToggleOutline);
        }
    }

    /// <summary>Slides the panel open or shut.</summary>
    public void SwitchPanelState()
    {
        isOpened = !isOpened;
        if (mainPanel is not null)
        {
            var panel = mainPanel;
            float y = isOpened ? panelSize * 0.5f : -panelSize * 0.5f;
            Tweens.To(() => panel.anchoredPosition, v => panel.anchoredPosition = v,
                new Vector2(panel.anchoredPosition.X, y), 0.15f, panel.Node);
        }
        TurnArrow();
    }

    /// <summary>Shows or hides the post-processing volume.</summary>
    public void TogglePostPro(bool isOn)
    {
        var cameras = CameraManagerOrNull();
        if (cameras?.mainVolume is not null) cameras.mainVolume.SetActive(isOn);
    }

    /// <summary>Turns the scene's outline renderer on or off.</summary>
    public void ToggleOutline(bool isOn)
    {
        var outline = OutlineOf(CameraManagerOrNull());
        if (outline is not null) outline.Enabled = isOn;
    }

    /// <summary>Switches off every vision cone in the scene.</summary>
    public void DisableSight()
    {
        foreach (var cone in Runtime.Current.Scenes.FindAll<VisionCone>()) cone.Node.SetActive(false);
    }

    public void DebugNextLevel() => GameManager.get.GoToNextLevel();

    public void DebugPrevLevel() => GameManager.get.GoToPrevLevel();

    public void DebugRestartLevel() => GameManager.get.RestartLevel();

    private void TurnArrow()
    {
        if (openArrow is not null) openArrow.LocalRotation *= MathUtil.FromEuler(0, 0, 180);
    }

    private static CameraManager? CameraManagerOrNull() => Node.FindFirst<GameManager>()?.cameraManager;

    private static OutlineEffect? OutlineOf(CameraManager? cameras) => cameras?.Node.GetComponent<OutlineEffect>();
}
