/*
 * Lets benchmarks pick an effect by name and play it through one call, although the effects take
 * different arguments. The constructor makes one target node with a Possessable and keeps it with
 * the manager and the ghost; Play then hands each effect the point, node, component or nothing
 * that it takes. The name list and the switch both use nameof, so a renamed method can't leave
 * them out of step, but a new effect has to be added to both.
 */
using Wisp.Engine.Core;
using Wisp.Game.Effects;
using Wisp.Game.Player;

namespace Wisp.Bench.Effects;

/// <summary>The effects manager's effects by name, and a way to play each with what it needs.</summary>
internal sealed class EffectPlays
{
    /// <summary>Every effect the effects manager plays on request.</summary>
    public static readonly string[] Names =
    {
        nameof(FXManager.MakeCoinPickupEffect), nameof(FXManager.MakeCoinFromObject), nameof(FXManager.MakePowerupPickupEffect),
        nameof(FXManager.MakeExplosion), nameof(FXManager.MakeBrokenExplosion), nameof(FXManager.MakeLittleExplosion),
        nameof(FXManager.MakeLittleExplosionNoFire), nameof(FXManager.MakeGlitterBlueExplosion), nameof(FXManager.MakeFrozenEffect),
        nameof(FXManager.MakeCoinsPickableExplosion), nameof(FXManager.MakeElectricProjectile), nameof(FXManager.MakeExclamationEffect),
        nameof(FXManager.MakeCharacterScaredSound), nameof(FXManager.MakeCharacterNoticeSound), nameof(FXManager.MakeRandomRobotSound),
        nameof(FXManager.MakeSlipSound), nameof(FXManager.DoUnpossesionEffect), nameof(FXManager.DoPossessionEffect),
    };

    private readonly FXManager _fx;
    private readonly Node _target;
    private readonly Possessable _possessable;
    private readonly Node _ghost;

    /// <param name="targetAt">Where effects that need a character or a point play.</param>
    public EffectPlays(FXManager fx, Node ghost, Vector3 targetAt)
    {
        _fx = fx;
        _ghost = ghost;
        // Made once and reused by every play, so repeated plays add no target nodes of their own
        // to the measured cost.
        _target = new Node("Bench target") { LocalPosition = targetAt };
        _possessable = _target.AddComponent<Possessable>();
    }

    /// <summary>
    /// Only starts the effect; the caller has to step the host afterwards for it to run.
    /// </summary>
    public void Play(string effect)
    {
        // Offset from the target rather than on it: a target at (2, 0, 2) gives (1, 0.5, 1). It is
        // worked out on each call, so it follows the target if that moves.
        var at = _target.Position + new Vector3(-1f, 0.5f, -1f);
        switch (effect)
        {
            case nameof(FXManager.MakeCoinPickupEffect): _fx.MakeCoinPickupEffect(at); break;
            case nameof(FXManager.MakeCoinFromObject): _fx.MakeCoinFromObject(at); break;
            case nameof(FXManager.MakePowerupPickupEffect): _fx.MakePowerupPickupEffect(at); break;
            case nameof(FXManager.MakeExplosion): _fx.MakeExplosion(at); break;
            case nameof(FXManager.MakeBrokenExplosion): _fx.MakeBrokenExplosion(at); break;
            case nameof(FXManager.MakeLittleExplosion): _fx.MakeLittleExplosion(at); break;
            case nameof(FXManager.MakeLittleExplosionNoFire): _fx.MakeLittleExplosionNoFire(at); break;
            case nameof(FXManager.MakeGlitterBlueExplosion): _fx.MakeGlitterBlueExplosion(at); break;
            case nameof(FXManager.MakeFrozenEffect): _fx.MakeFrozenEffect(at); break;
            case nameof(FXManager.MakeCoinsPickableExplosion): _fx.MakeCoinsPickableExplosion(at); break;
            case nameof(FXManager.MakeElectricProjectile): _fx.MakeElectricProjectile(at); break;
            // Takes the target node itself, not the offset point.
            case nameof(FXManager.MakeExclamationEffect): _fx.MakeExclamationEffect(_target); break;
            // This sound and the next take no position, so the point goes unused.
            case nameof(FXManager.MakeCharacterScaredSound): _fx.MakeCharacterScaredSound(); break;
            case nameof(FXManager.MakeCharacterNoticeSound): _fx.MakeCharacterNoticeSound(); break;
            case nameof(FXManager.MakeRandomRobotSound): _fx.MakeRandomRobotSound(at); break;
            case nameof(FXManager.MakeSlipSound): _fx.MakeSlipSound(at); break;
            case nameof(FXManager.DoUnpossesionEffect): _fx.DoUnpossesionEffect(_target); break;
            // Needs both sides: the target's Possessable and the ghost's node. The release above
            // takes only the target's node.
            case nameof(FXManager.DoPossessionEffect): _fx.DoPossessionEffect(_possessable, _ghost); break;
            // An unknown name throws, so a listed effect without a case stops the benchmark
            // instead of being timed as an empty play. The match is exact, including case.
            default: throw new InvalidOperationException($"no effect {effect}");
        }
    }
}
