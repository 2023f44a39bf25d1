using Wisp.Engine.Core;
using Wisp.Game.Effects;
using Wisp.Game.Player;
using Wisp.Game.Tests.Content;

namespace Wisp.Game.Tests.Effects;

/// <summary>
/// Effects draw their random numbers from a stream of their own: playing one, however often, leaves
/// the numbers gameplay draws where they were, so a recorded solution wins whatever effects played
/// (or were pooled) on the way.
/// </summary>
public class EffectRandomnessTests
{
    public static TheoryData<string> Effects => new()
    {
        nameof(FXManager.MakeCoinPickupEffect), nameof(FXManager.MakeCoinFromObject), nameof(FXManager.MakePowerupPickupEffect),
        nameof(FXManager.MakeExplosion), nameof(FXManager.MakeBrokenExplosion), nameof(FXManager.MakeLittleExplosion),
        nameof(FXManager.MakeLittleExplosionNoFire), nameof(FXManager.MakeGlitterBlueExplosion), nameof(FXManager.MakeFrozenEffect),
        nameof(FXManager.MakeElectricProjectile), nameof(FXManager.MakeExclamationEffect),
        nameof(FXManager.MakeCharacterScaredSound), nameof(FXManager.MakeCharacterNoticeSound), nameof(FXManager.MakeRandomRobotSound),
        nameof(FXManager.MakeSlipSound), nameof(FXManager.DoUnpossesionEffect), nameof(FXManager.DoPossessionEffect),
        // Not the pickable coins' burst: those coins are pickups the ghost collects, so where they
        // fly is gameplay and draws from gameplay's numbers.
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Playing_an_effect_leaves_the_gameplay_random_numbers_where_they_were(string effect)
    {
        Assert.Equal(GameplayDrawsAfter(effect: null), GameplayDrawsAfter(effect));
    }

    /// <summary>Level 1 for four seconds, the effect played three times on the way (far from the ghost), then the next gameplay draws.</summary>
    private static float[] GameplayDrawsAfter(string? effect)
    {
        using var run = new LevelRun(1);
        var host = run.Host;
        host.Step(60);
        var fx = host.Find<FXManager>()!;
        var far = new Node("Far target") { Position = new Vector3(30f, 0f, 30f) };
        var possessable = far.AddComponent<Possessable>();
        for (int i = 0; i < 3; i++)
        {
            if (effect is not null) Play(fx, effect, far, possessable, run.Ghost.Node);
            host.Step(60);
        }
        var random = host.Runtime.Random;
        var draws = new float[8];
        for (int i = 0; i < draws.Length; i++) draws[i] = random.Value;
        return draws;
    }

    private static void Play(FXManager fx, string effect, Node target, Possessable possessable, Node ghost)
    {
        var at = target.Position;
        switch (effect)
        {
            case nameof(FXManager.MakeCoinPickupEffect): fx.MakeCoinPickupEffect(at); break;
            case nameof(FXManager.MakeCoinFromObject): fx.MakeCoinFromObject(at); break;
            case nameof(FXManager.MakePowerupPickupEffect): fx.MakePowerupPickupEffect(at); break;
            case nameof(FXManager.MakeExplosion): fx.MakeExplosion(at); break;
            case nameof(FXManager.MakeBrokenExplosion): fx.MakeBrokenExplosion(at); break;
            case nameof(FXManager.MakeLittleExplosion): fx.MakeLittleExplosion(at); break;
            case nameof(FXManager.MakeLittleExplosionNoFire): fx.MakeLittleExplosionNoFire(at); break;
            case nameof(FXManager.MakeGlitterBlueExplosion): fx.MakeGlitterBlueExplosion(at); break;
            case nameof(FXManager.MakeFrozenEffect): fx.MakeFrozenEffect(at); break;
            case nameof(FXManager.MakeElectricProjectile): fx.MakeElectricProjectile(at); break;
            case nameof(FXManager.MakeExclamationEffect): fx.MakeExclamationEffect(target); break;
            case nameof(FXManager.MakeCharacterScaredSound): fx.MakeCharacterScaredSound(); break;
            case nameof(FXManager.MakeCharacterNoticeSound): fx.MakeCharacterNoticeSound(); break;
            case nameof(FXManager.MakeRandomRobotSound): fx.MakeRandomRobotSound(at); break;
            case nameof(FXManager.MakeSlipSound): fx.MakeSlipSound(at); break;
            case nameof(FXManager.DoUnpossesionEffect): fx.DoUnpossesionEffect(target); break;
            case nameof(FXManager.DoPossessionEffect): fx.DoPossessionEffect(possessable, ghost); break;
            default: throw new ArgumentException($"no effect {effect}", nameof(effect));
        }
    }
}
