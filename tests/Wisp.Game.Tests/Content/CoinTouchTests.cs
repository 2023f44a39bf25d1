using Wisp.Engine.Audio;
using Wisp.Engine.Physics;
using Wisp.Game.Core;

namespace Wisp.Game.Tests.Content;

/// <summary>
/// Small rewards are seen and heard: a shipped coin is collected by the ghost brushing past it, pops
/// with its chime, and the win panel's coin counter, where the coins fly, is above the veil.
/// </summary>
public class CoinTouchTests
{
    [Theory]
    [InlineData(0.0f, true)]
    [InlineData(0.75f, true)]   // brushing past: what a player calls touching it
    [InlineData(1.6f, false)]   // clearly beside it
    public void The_ghost_floating_past_a_coin_collects_it_with_a_pop_and_a_chime(float sideways, bool collected)
    {
        using var run = new LevelRun(2);
        run.Host.Step(2);
        var coin = run.Host.Runtime.Scenes.FindAll<Coin>().First();
        var start = run.Ghost.Position;
        coin.Node.Position = new Vector3(start.X + sideways, 0f, start.Z + 2f);
        Physics.SyncTransforms();
        int before = run.Game.currenciesManager!.coinsThisLevel;

        var centre = LevelRun.Screen * 0.5f;
        run.Host.TouchDown(centre);
        run.Host.Step();
        run.Host.TouchMove(centre + new Vector2(0f, 300f));
        run.Host.StepSeconds(1.2f);

        Assert.True(run.Ghost.Position.Z > start.Z + 3f, $"the ghost only got to {run.Ghost.Position}");
        Assert.Equal(collected, !coin.Node.ActiveSelf);
        Assert.Equal(before + (collected ? 1 : 0), run.Game.currenciesManager.coinsThisLevel);
        int chimes = run.Host.Runtime.Service<AudioMixer>().PlayLog.Count(r => r.ClipName == "coin");
        Assert.Equal(collected ? 1 : 0, chimes);
    }

    [Fact]
    public void On_the_win_panel_the_coin_counter_is_drawn_above_the_veil()
    {
        using var run = new LevelRun(2);
        run.Host.Step(2);
        run.Game.EndLevel(true);
        run.Host.StepSeconds(0.5f);

        var canvas = run.Host.FindNode("Canvas")!;
        var order = canvas.Children.Select(c => c.Name).ToList();
        Assert.True(order.IndexOf("Coins") > order.IndexOf("Fader") && order.IndexOf("Coins") > order.IndexOf("WinPanel"),
            $"the canvas draws {string.Join(", ", order)}");
        Assert.True(canvas.Children.Single(c => c.Name == "Coins").ActiveInHierarchy);
    }
}
