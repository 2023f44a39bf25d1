/*
 * Checks the developer panel, first in a small hand-built scene and then in the gameplay scene.
 * Build wires a game manager, cameras, canvas, panel and vision cone, and returns the parts the
 * tests inspect. The panel's open state is static, so it outlives a scene, and the first test
 * depends on that by calling Build twice on one host. The last test goes through real taps and
 * screen positions instead of calling the panel's methods.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Rendering;
using Wisp.Engine.Services;
using Wisp.Engine.UI;
using Wisp.Engine.Vision;
using Wisp.Game.Cameras;
using Wisp.Game.Core;

namespace Wisp.Game.Tests.Core;

public class DevPanelTests
{
    /// <summary>
    /// Holds the nodes and components a test acts on; Build fills every field before returning it,
    /// hence the null! initialisers.
    /// </summary>
    private sealed class Rig
    {
        public DevPanelController Panel = null!;
        public Node Volume = null!;
        public OutlineEffect Outline = null!;
        public VisionCone Cone = null!;
    }

    // A scene with a game manager whose camera manager carries the outline switch and the volume,
    // a canvas with the panel and its two toggles, and one vision cone.
    private static Rig Build(HeadlessHost host, bool volumeOn)
    {
        var rig = new Rig();
        // Set before any node exists, so the panel finds developer mode on when it is activated.
        host.Runtime.Service<DeveloperMode>().On = true;
        // Replaces the scene, so a second Build on the same host brings new nodes while static
        // state and host services carry over.
        host.NewScene();
        new Node("Level").AddComponent<LevelView>();
        var gmNode = new Node("GameManager");
        // Kept inactive until cameraManager is assigned, so that code run on activation finds its
        // references in place. The panel node below is handled the same way.
        gmNode.SetActive(false);
        var gm = gmNode.AddComponent<GameManager>();
        var camNode = new Node("Cameras");
        var cameras = camNode.AddComponent<CameraManager>();
        rig.Outline = camNode.AddComponent<OutlineEffect>();
        rig.Volume = new Node("Volume", camNode);
        rig.Volume.SetActive(volumeOn);
        cameras.mainVolume = rig.Volume;
        gm.cameraManager = cameras;
        gmNode.SetActive(true);

        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        var panelNode = new Node("Panel", canvas);
        panelNode.SetActive(false);
        var rect = panelNode.AddComponent<RectTransform>();
        rig.Panel = panelNode.AddComponent<DevPanelController>();
        rig.Panel.mainPanel = rect;
        rig.Panel.openArrow = new Node("Arrow", panelNode);
        rig.Panel.postProToggle = new Node("PostPro", panelNode).AddComponent<Toggle>();
        rig.Panel.outlineToggle = new Node("Outline", panelNode).AddComponent<Toggle>();
        // The shut position. Opening mirrors it to +125, and the panel has to read or change it
        // after this line, not before.
        rect.anchoredPosition = new Vector2(0, -125);
        panelNode.SetActive(true);
        rig.Cone = new Node("Cone").AddComponent<VisionCone>();
        return rig;
    }

    [Fact]
    public void The_panel_slides_open_and_stays_open_in_the_next_scene()
    {
        using var host = new HeadlessHost();
        var rig = Build(host, volumeOn: true);
        rig.Panel.SwitchPanelState();
        // Long enough for the slide and the arrow's half turn to finish.
        host.StepSeconds(0.2f);
        Assert.Equal(125f, rig.Panel.mainPanel!.anchoredPosition.Y, 3);
        Assert.Equal(180f, rig.Panel.openArrow!.LocalEulerAngles.Z, 1);

        var next = Build(host, volumeOn: true);
        // No frame has run since Build, so the panel must take its open position on activation,
        // without sliding.
        Assert.Equal(125f, next.Panel.mainPanel!.anchoredPosition.Y, 3);
        Assert.Equal(180f, next.Panel.openArrow!.LocalEulerAngles.Z, 1);

        next.Panel.SwitchPanelState();
        host.StepSeconds(0.2f);
        Assert.Equal(-125f, next.Panel.mainPanel.anchoredPosition.Y, 3);
        Assert.False(DevPanelController.isOpened);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_toggles_show_the_current_switches_and_drive_them(bool volumeOn)
    {
        using var host = new HeadlessHost();
        var rig = Build(host, volumeOn);
        // The toggle takes its state from the volume rather than from a fixed default, which is
        // why both starting states are tried.
        Assert.Equal(volumeOn, rig.Panel.postProToggle!.isOn);
        Assert.True(rig.Panel.outlineToggle!.isOn);

        // Assigning isOn is enough to drive the switch; no click or frame is needed.
        rig.Panel.postProToggle.isOn = !volumeOn;
        rig.Panel.outlineToggle.isOn = false;
        Assert.Equal(!volumeOn, rig.Volume.ActiveSelf);
        Assert.False(rig.Outline.Enabled);
    }

    [Fact]
    public void Disable_sight_switches_off_every_vision_cone()
    {
        using var host = new HeadlessHost();
        var rig = Build(host, volumeOn: true);
        rig.Panel.DisableSight();
        // The whole node is deactivated, not just the cone component.
        Assert.False(rig.Cone.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_levels_panel_shows_only_in_a_developers_run_and_its_tab_slides_it_open(bool dev)
    {
        // Level 2: the first level opens with its comic over everything.
        using var rig = new Flow.FlowRig(storedIndex: 1);
        rig.Host.Runtime.Service<DeveloperMode>().On = dev;
        rig.Open(GameManager.GameplayScene);
        var panel = rig.Node("Canvas/DevPanel");
        Assert.Equal(dev, panel.ActiveInHierarchy);
        // Outside developer mode the panel is hidden, so there is nothing further to press.
        if (!dev) return;

        // Shut, only the tab shows above the bottom edge; it is what a finger there presses.
        var strip = rig.Get<RectTransform>("Canvas/DevPanel/Panel");
        // Screen y grows upward from the bottom edge, so the strip's top must lie at or below it,
        // with half a pixel of slack.
        Assert.True(strip.ScreenRect.Y + strip.ScreenRect.Height <= 0.5f, $"the shut strip shows at {strip.ScreenRect}");
        rig.Tap("Canvas/DevPanel/Panel/Tab");
        rig.Host.StepSeconds(0.2f);
        Assert.True(DevPanelController.isOpened);
        // Open, the strip's lower edge rests on the bottom of the screen.
        Assert.InRange(strip.ScreenRect.Y, -0.5f, 0.5f);
        var outline = rig.Get<Toggle>("Canvas/DevPanel/Panel/OutlineToggle");
        Assert.True(outline.isOn);
        // Confirms that nothing lies over the toggle, so a failure after the tap points to the
        // toggle and not to a blocked touch.
        Assert.Same(outline, UISystem.Instance.HitSelectable(Flow.FlowRig.CenterOf(outline)));
        // The tap is scripted for the coming frame, and the three steps let the press and the
        // release be processed.
        rig.Host.Script.Tap(rig.Host.NextFrame, Flow.FlowRig.CenterOf(outline));
        rig.Host.Step(3);
        Assert.False(outline.isOn);
        Assert.False(rig.Get<OutlineEffect>("Cameras").Enabled);
    }
}
