/*
 * Checks what happens when something touches a pickup: what is collected, which sparkles and
 * vibrations follow, and how a burst throws its coins. Each test builds its own PickupRig over a
 * LevelRig and places pickups in the active scene. It then either steps the host so that physics
 * reports the contact, or calls the trigger method directly. Results are read back from the
 * currencies manager, the recorded haptics and the nodes of the scene.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;
using Wisp.Engine.Services;
using Wisp.Game.Core;
using Wisp.Game.Effects;
using Wisp.Game.Player;
using Wisp.Game.Tests.Effects;

namespace Wisp.Game.Tests.Economy;

public class PickupTests
{
    /// <summary>The level rig with the pickup effect templates and a body that can touch things.</summary>
    private sealed class PickupRig : IDisposable
    {
        /// <summary>
        /// Each effect gets a template with a name of its own, because the tests recognise a
        /// spawned effect only by its node name.
        /// </summary>
        public PickupRig()
        {
            Rig = new LevelRig();
            Rig.Fx.coinPickup = LevelRig.Template<ParticleSystem>("CoinSparkle");
            Rig.Fx.powerupPickup = LevelRig.Template<ParticleSystem>("PowerSparkle");
            Rig.Fx.coinFromObjectEffect = LevelRig.Template<ParticleSystem>("CoinBurst");
            Rig.Fx.overpowerEffect = LevelRig.Template<SkinnedMeshVFXSetter>("Overpower");
        }

        public LevelRig Rig { get; }

        /// <summary>
        /// Looks at root nodes only, so an effect spawned under another node is not counted. The
        /// overpower effect is therefore looked up under the ghost instead.
        /// </summary>
        public int Count(string name) => Rig.Host.Runtime.Scenes.ActiveScene.Roots.Count(n => n.Name == name);

        /// <summary>A trigger pickup of the given class at a point.</summary>
        public T Place<T>(Vector3 at) where T : Pickup, new()
        {
            var node = new Node(typeof(T).Name) { Position = at };
            node.AddComponent<SphereCollider>().isTrigger = true;
            return node.AddComponent<T>();
        }

        /// <summary>A free body on a layer, moved onto a point so that it enters what is there.</summary>
        public Collider Body(string layer, Vector3 start)
        {
            var node = new Node("Toucher") { Position = start, Layer = Layers.NameToLayer(layer) };
            var body = node.AddComponent<Rigidbody>();
            // Without gravity the body stays where it was put, so one parked at height 10 does not
            // fall onto a pickup by itself.
            body.useGravity = false;
            return node.AddComponent<SphereCollider>();
        }

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// Only the coin adds to the level's coins and uses the coin sparkle; the base class and the
    /// power-up share the other one.
    /// </summary>
    public static TheoryData<string, int, int, int> Kinds => new()
    {
        // class, level coins, coin sparkles, power sparkles
        { nameof(Pickup), 0, 0, 1 },
        { nameof(Coin), 1, 1, 0 },
        { nameof(PowerUp), 0, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Touching_a_pickup_collects_it_once_with_its_own_effects(string kind, int coins, int coinSparkles, int powerSparkles)
    {
        using var p = new PickupRig();
        var at = new Vector3(0f, 0.5f, 3f);
        Pickup pickup = kind switch
        {
            nameof(Coin) => p.Place<Coin>(at),
            nameof(PowerUp) => p.Place<PowerUp>(at),
            _ => p.Place<Pickup>(at),
        };
        int picked = 0;
        pickup.OnPickUp.AddListener(() => picked++);
        p.Rig.Host.Step();
        // Cleared after the first step, so the single light impact counted at the end can only
        // come from the touch.
        p.Rig.Haptics.ClearRequests();

        // The body appears 0.2 away from the pickup and is then moved onto its centre. The ten
        // steps in all leave room for a second contact, yet the listener must have run once.
        var body = p.Body("MainCharacter", at + new Vector3(0f, 0f, 0.2f));
        p.Rig.Host.Step(5);
        body.Node.Position = at;
        p.Rig.Host.Step(5);

        Assert.False(pickup.Node.ActiveSelf);
        Assert.Equal(1, picked);
        Assert.Equal(coins, p.Rig.Currencies.coinsThisLevel);
        // A coin raises the level's count and leaves the balance at 0; the two are kept apart
        // while the level runs.
        Assert.Equal(0, p.Rig.Currencies.currentCoins);
        Assert.Equal(coinSparkles, p.Count("CoinSparkle"));
        Assert.Equal(powerSparkles, p.Count("PowerSparkle"));
        Assert.Equal(1, p.Rig.Haptics.Count(HapticKind.LightImpact));
        if (coinSparkles == 1) Assert.Equal(at, p.Rig.Host.Runtime.Scenes.ActiveScene.Roots.First(n => n.Name == "CoinSparkle").Position);
    }

    [Fact]
    public void A_power_up_makes_the_ghost_stronger()
    {
        using var p = new PickupRig();
        var ghostNode = new Node("Ghost");
        var ghost = ghostNode.AddComponent<GhostCharacter>();
        // The power-up is given no reference to the ghost, so the game manager has to know it
        // before the trigger runs.
        p.Rig.Game.currentMainCharacter = ghost;
        var power = p.Place<PowerUp>(Vector3.Zero);

        // The trigger is called by hand; the body is there only to supply a collider on the main
        // character's layer.
        power.OnTriggerEnter(p.Body("MainCharacter", new Vector3(0f, 10f, 0f)));

        Assert.NotNull(ghostNode.Find("Overpower"));
        Assert.Equal(1, p.Count("PowerSparkle"));
    }

    [Fact]
    public void Five_coins_and_a_loss_leave_the_balance_as_it_was()
    {
        using var p = new PickupRig();
        p.Rig.Currencies.currentCoins = 30;
        var body = p.Body("MainCharacter", new Vector3(0f, 10f, 0f));
        for (int i = 0; i < 5; i++) p.Place<Coin>(new Vector3(i * 2f, 0f, 0f)).OnTriggerEnter(body);
        Assert.Equal(5, p.Rig.Currencies.coinsThisLevel);

        // The two seconds let the end of the level run its course. The five level coins are
        // dropped on a loss, so 30 stays 30.
        p.Rig.Game.EndLevel(false);
        p.Rig.Host.StepSeconds(2f);

        Assert.Equal(30, p.Rig.Currencies.currentCoins);
        // Read through a fresh Preferences over the file, so the balance must have been written
        // and not just held in memory.
        Assert.Equal(30, p.Rig.ReadStoreFromDisk().GetInt(CurrenciesManager.CoinsKey));
    }

    [Fact]
    public void A_pickup_entered_by_two_colliders_at_once_counts_once()
    {
        using var p = new PickupRig();
        var coin = p.Place<Coin>(Vector3.Zero);
        var body = p.Body("MainCharacter", new Vector3(0f, 10f, 0f));
        // A second collider on a child node, as on a character made of several shapes. No step
        // runs between the two calls, so the first call itself must close the pickup to the
        // second.
        var second = new Node("Second", body.Node).AddComponent<SphereCollider>();

        coin.OnTriggerEnter(body);
        coin.OnTriggerEnter(second);

        Assert.Equal(1, p.Rig.Currencies.coinsThisLevel);
    }

    [Fact]
    public void The_flat_variant_vibrates_and_collects_the_same_way()
    {
        using var p = new PickupRig();
        var coin = p.Place<Coin>(Vector3.Zero);
        // This node is given no layer, and the coin is still collected.
        var flat = new Node("Flat").AddComponent<BoxCollider2D>();
        int picked = 0;
        coin.OnPickUp.AddListener(() => picked++);
        p.Rig.Haptics.ClearRequests();

        coin.OnTriggerEnter2D(flat);
        coin.OnTriggerEnter2D(flat);

        Assert.False(coin.Node.ActiveSelf);
        Assert.Equal(1, picked);
        Assert.Equal(1, p.Rig.Currencies.coinsThisLevel);
        Assert.Equal(1, p.Rig.Haptics.Count(HapticKind.LightImpact));
    }

    [Theory]
    [InlineData("MainCharacter", true)]
    [InlineData("Possessable", false)]
    [InlineData("Default", false)]
    public void A_thrown_coin_is_collected_only_by_the_main_character_layer(string layer, bool collected)
    {
        using var p = new PickupRig();
        var at = new Vector3(2f, 0.5f, 0f);
        var coin = p.Place<RigidBodyCoin>(at);
        // The coin must hang still, or it would fall away from the point where the body is placed.
        coin.Node.AddComponent<Rigidbody>().useGravity = false;
        p.Rig.Host.Step();

        // The body is put right on the coin in each row, so the layer is the only thing that
        // differs.
        p.Body(layer, at);
        p.Rig.Host.Step(5);

        Assert.Equal(!collected, coin.Node.ActiveSelf);
        Assert.Equal(collected ? 1 : 0, p.Rig.Currencies.coinsThisLevel);
        Assert.Equal(collected ? 1 : 0, p.Count("CoinSparkle"));
    }

    [Fact]
    public void A_burst_throws_its_coins_sideways_within_the_force_and_up_by_it()
    {
        using var p = new PickupRig();
        var coinTemplate = Template.FromJson("""
            { "nodes": [ { "name": "ThrownCoin", "rotation": [0, 45, 0], "layer": "Pickup",
              "components": [ { "type": "Rigidbody" }, { "type": "SphereCollider" }, { "type": "RigidBodyCoin" } ] } ] }
            """).Root;
        var burstNode = new Node("Burst") { Position = new Vector3(5f, 1f, 5f) };
        var burst = burstNode.AddComponent<PickupCoinsExplosion>();
        burst.coinsWithrigidBody = coinTemplate.GetComponent<Rigidbody>();
        burst.force = new Vector3(2f, 5f, 9f);
        // The count is left at its default and pinned here, since the loops below rely on ten
        // children.
        Assert.Equal(10, burst.numCoins);

        // The first step only spawns the coins: they still sit at the burst's position with the
        // template's rotation. The velocities are read after one more step.
        p.Rig.Host.Step();
        Assert.Equal(10, burstNode.ChildCount);
        for (int i = 0; i < 10; i++)
        {
            var coin = burstNode.GetChild(i);
            Assert.Equal(new Vector3(5f, 1f, 5f), coin.Position);
            // The dot product of two equal unit rotations is 1; the small margin allows for
            // rounding.
            Assert.True(Quaternion.Dot(coinTemplate.Rotation, coin.Rotation) > 0.9999f);
        }

        p.Rig.Host.Step();
        var velocities = Enumerable.Range(0, 10).Select(i => burstNode.GetChild(i).GetComponent<Rigidbody>()!.velocity).ToList();
        Assert.All(velocities, v =>
        {
            // The force is (2, 5, 9), yet z is held to 2 just as x is: the x part sets the
            // sideways range for both axes, and the 9 does not widen it.
            Assert.InRange(v.X, -2f, 2f);
            Assert.InRange(v.Z, -2f, 2f);
            // Upward by the impulse, less at most one step of gravity.
            Assert.InRange(v.Y, 4.7f, 5.001f);
        });
        // Ten separate draws should hardly repeat; one draw shared by the coins would leave a
        // single distinct value.
        Assert.True(velocities.Select(v => v.X).Distinct().Count() > 5);
        Assert.True(velocities.Any(v => MathF.Abs(v.X - v.Z) > 0.01f), "x and z are drawn separately");
    }
}
