/*
 * Follows a chest through two possessions and checks when the coin arrives, how far the lid turns
 * and which effects appear. The chest finds the `Possessable` on its own node during the first
 * step, so that step must come before `onGetPossesed` is invoked.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Particles;
using Wisp.Game.Core;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Economy;

public class ChestTests
{
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 2)]
    public void Each_possession_opens_the_lid_and_gives_one_coin_when_it_is_open(bool burst, int bursts)
    {
        using var rig = new LevelRig();
        rig.Fx.coinFromObjectEffect = LevelRig.Template<ParticleSystem>("CoinBurst");
        rig.Fx.pickableCoinsExplosion = LevelRig.Template<Effects.EffectMarker>("CoinShower").Node;
        var chestNode = new Node("Chest") { Position = new Vector3(1f, 0f, 4f) };
        var lid = new Node("Lid", chestNode);
        var possessable = chestNode.AddComponent<Possessable>();
        var chest = chestNode.AddComponent<ChestController>();
        chest.makeCoinsExplosion = burst;
        rig.Host.Step();
        Assert.Same(possessable, chest.pos);

        possessable.onGetPossesed.Invoke();
        // The two waits bracket the opening: no coin at 0.4 s, one by 0.55 s, when the lid has
        // reached its full turn.
        rig.Host.StepSeconds(0.4f);
        Assert.Equal(0, rig.Currencies.coinsThisLevel);
        rig.Host.StepSeconds(0.15f);
        Assert.Equal(1, rig.Currencies.coinsThisLevel);
        // Euler angles may be read back as 0 to 360, so a lid at 300 is turned into -60 before the
        // comparison.
        Assert.InRange(lid.LocalEulerAngles.X is var x && x > 180f ? x - 360f : x, -60.01f, -59.99f);

        possessable.onGetPossesed.Invoke();
        rig.Host.StepSeconds(0.6f);

        Assert.Equal(2, rig.Currencies.coinsThisLevel);
        var coins = rig.Host.Runtime.Scenes.ActiveScene.Roots.Where(n => n.Name == "CoinBurst").ToList();
        Assert.Equal(2, coins.Count);
        // The coin burst spawns one unit above the chest, while the shower below spawns at the
        // chest's own position.
        Assert.All(coins, c => Assert.Equal(new Vector3(1f, 1f, 4f), c.Position));
        var showers = rig.Host.Runtime.Scenes.ActiveScene.Roots.Where(n => n.Name == "CoinShower").ToList();
        Assert.Equal(bursts, showers.Count);
        Assert.All(showers, s => Assert.Equal(new Vector3(1f, 0f, 4f), s.Position));
    }
}
