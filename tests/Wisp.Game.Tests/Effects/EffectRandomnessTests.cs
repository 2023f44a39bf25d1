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

    /// <summary>Calls the effect by name with what it asks for: the point, the target node, the possessable, the ghost.</summary>
    private static void Play(FXManager fx, string effect, Node target, Possessable possessable, Node ghost)
    {
        var operation = typeof(FXManager).GetMethod(effect) ?? throw new ArgumentException($"no effect {effect}", nameof(effect));
        object Argument(System.Reflection.ParameterInfo p)
        {
            if (p.ParameterType == typeof(Vector3)) return target.Position;
            if (p.ParameterType == typeof(Possessable)) return possessable;
            return p.Name == "ghost" ? ghost : target;
        }
        operation.Invoke(fx, operation.GetParameters().Select(Argument).ToArray());
    }
}
