using Wisp.Engine.Cameras;
using Wisp.Engine.Services;
using Wisp.Engine.UI;
using Wisp.Game.Core;

namespace Wisp.Game.Tests.Flow;

/// <summary>The shipped loading screen and main menu, as a player sees them.</summary>
public class LoadingAndMenuTests
{
    // The ghost's body sits about half a unit above its node (a 0.7-unit ghost scaled up a little).
    private static readonly Vector3 GhostMiddle = new(0, 0.55f, 0);

    private static Vector3 OnScreen(Vector3 world) => Camera.Main!.WorldToScreenPoint(world);

    [Fact]
    public void The_loading_screen_glides_the_ghost_along_the_bar_to_the_guardian_then_opens_the_menu_and_keeps_the_services()
    {
        using var rig = new FlowRig();
        rig.Open(0);
        var ghost = rig.Node("Ghost");
        var fill = rig.Get<RectTransform>("Canvas/Bar/Fill");
        var track = rig.Get<RectTransform>("Canvas/Bar").ScreenRect;

        // At the start the ghost floats just above the left end of the empty bar.
        var start = OnScreen(ghost.Position + GhostMiddle);
        Assert.InRange(start.X, track.X - 40, track.X + 140);
        Assert.InRange(start.Y, track.Y + track.Height, track.Y + track.Height + 320);

        var manager = rig.Host.Find<LoadingManager>()!;
        rig.Until(() => manager.LoadingCompleted, 3.2f, "a full bar");
        Assert.Equal(700f, fill.sizeDelta.X);
        var end = OnScreen(ghost.Position + GhostMiddle);
        var fillRect = fill.ScreenRect;
        Assert.InRange(end.X, fillRect.X + fillRect.Width - 140, fillRect.X + fillRect.Width + 40);
        Assert.InRange(end.Y, track.Y + track.Height, track.Y + track.Height + 320);

        // The guardian, the skull and the candle are in the picture, to the right of the ghost's path.
        foreach (var name in new[] { "Guardian", "Skull", "CandleLight" })
        {
            var node = rig.Node(name);
            Assert.True(node.ActiveInHierarchy, $"{name} is not shown");
            var p = OnScreen(node.Position + Vector3.UnitY);
            Assert.True(p.X is > 40 and < 1040 && p.Y is > 40 and < 1880 && p.Z > 0, $"{name} is off screen at {p}");
        }

        // The scare and the fade take 2.55 s more; then the menu comes in, the services stay.
        rig.Host.StepSeconds(2.4f);
        Assert.Equal(0, rig.ActiveScene);
        rig.UntilScene(1, 0.5f);
        var services = rig.Host.Find<ServicesManager>();
        Assert.NotNull(services);
        Assert.Same(rig.Host.Runtime.Scenes.Persistent, services.Node.Scene);
        Assert.NotNull(services.adsManager);
        Assert.Same(services.Node, services.adsManager.Node);
    }

    [Theory]
    [InlineData(0, Language.English, "LEVEL 1", "EVIL MANSION", "PLAY")]
    [InlineData(2, Language.English, "LEVEL 3", "EVIL MANSION", "PLAY")]
    [InlineData(10, Language.English, "LEVEL 11", "SHOPPING MALL", "PLAY")]
    [InlineData(20, Language.English, "LEVEL 21", "MUSEUM", "PLAY")]
    [InlineData(39, Language.English, "LEVEL 40", "SPIRIT WORLD", "PLAY")]
    [InlineData(40, Language.English, "LEVEL 41", "BACK IN TIME", "PLAY")]
    [InlineData(0, Language.Russian, "УРОВЕНЬ 1", "ПРОКЛЯТЫЙ ОСОБНЯК", "ИГРАТЬ")]
    [InlineData(0, Language.Chinese, "关卡 1", "邪恶宅邸", "开始")]
    public void The_menu_names_the_next_level_and_its_world_in_the_players_language(int storedIndex, Language language, string level, string world, string play)
    {
        using var rig = new FlowRig(storedIndex, language);
        rig.Open(1);
        Assert.Equal(level, rig.Get<Text>("Canvas/Header/Level").text);
        Assert.Equal(world, rig.Get<Text>("Canvas/Header/World").text);
        Assert.Equal(play, rig.Get<Text>("Canvas/PlayButton/Label").text);
    }

    [Fact]
    public void The_menu_opens_from_black_and_clears()
    {
        using var rig = new FlowRig(storedIndex: 3);
        rig.Open(1);
        var fader = rig.Get<Image>("Canvas/Fader");
        Assert.True(fader.color.A > 0.5f, $"the menu opens at alpha {fader.color.A}");
        rig.Host.StepSeconds(0.2f);
        Assert.Equal(0f, fader.color.A, 3);
        // Both buttons can be reached by a finger once the screen has cleared.
        foreach (var path in new[] { "Canvas/PlayButton", "Canvas/HouseButton" })
        {
            var button = rig.Get<Button>(path);
            Assert.Same(button, UISystem.Instance.HitSelectable(FlowRig.CenterOf(button)));
        }
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(40, true)]
    public void The_shop_and_house_buttons_are_offered_once_three_levels_are_behind_the_player(int storedIndex, bool shown)
    {
        using var rig = new FlowRig(storedIndex);
        rig.Open(1);
        Assert.Equal(shown, rig.Node("Canvas/ShopButton").ActiveSelf);
        Assert.Equal(shown, rig.Node("Canvas/HouseButton").ActiveSelf);
        Assert.True(rig.Node("Canvas/PlayButton").ActiveSelf);
    }
}
