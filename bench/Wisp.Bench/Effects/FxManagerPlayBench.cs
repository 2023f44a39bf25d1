using BenchmarkDotNet.Attributes;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Game.Core;
using Wisp.Game.Effects;
using Wisp.Game.Player;

namespace Wisp.Bench.Effects;

/// <summary>
/// Each effect of the effects manager played in the shipped gameplay scene and run to its end (a
/// second and a half of frames): the bytes one play costs once the effect has been played before.
/// </summary>
[MemoryDiagnoser]
public class FxManagerPlayBench
{
    private const int FramesPerPlay = 90;

    private HeadlessHost _host = null!;
    private FXManager _fx = null!;
    private Node _target = null!;
    private Possessable _possessable = null!;
    private Node _ghost = null!;

    [Params(
        nameof(FXManager.MakeCoinPickupEffect), nameof(FXManager.MakeCoinFromObject), nameof(FXManager.MakePowerupPickupEffect),
        nameof(FXManager.MakeExplosion), nameof(FXManager.MakeBrokenExplosion), nameof(FXManager.MakeLittleExplosion),
        nameof(FXManager.MakeLittleExplosionNoFire), nameof(FXManager.MakeGlitterBlueExplosion), nameof(FXManager.MakeFrozenEffect),
        nameof(FXManager.MakeCoinsPickableExplosion), nameof(FXManager.MakeElectricProjectile), nameof(FXManager.MakeExclamationEffect),
        nameof(FXManager.MakeCharacterScaredSound), nameof(FXManager.MakeCharacterNoticeSound), nameof(FXManager.MakeRandomRobotSound),
        nameof(FXManager.MakeSlipSound), nameof(FXManager.DoUnpossesionEffect), nameof(FXManager.DoPossessionEffect))]
    public string Effect { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _host = Levels.BenchLevel.Open(1);
        _host.Step(120);
        _fx = _host.Find<FXManager>() ?? throw new InvalidOperationException("the gameplay scene has no effects manager");
        _ghost = _host.Find<GameManager>()?.currentMainCharacter?.Node ?? throw new InvalidOperationException("no ghost");
        _target = new Node("Bench target") { LocalPosition = new Vector3(2f, 0f, 2f) };
        _possessable = _target.AddComponent<Possessable>();
        // Played a few times first, so whatever the effect keeps for later plays exists.
        for (int i = 0; i < 3; i++) PlayToTheEnd();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void PlayToTheEnd()
    {
        var at = new Vector3(1f, 0.5f, 1f);
        switch (Effect)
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
            case nameof(FXManager.MakeExclamationEffect): _fx.MakeExclamationEffect(_target); break;
            case nameof(FXManager.MakeCharacterScaredSound): _fx.MakeCharacterScaredSound(); break;
            case nameof(FXManager.MakeCharacterNoticeSound): _fx.MakeCharacterNoticeSound(); break;
            case nameof(FXManager.MakeRandomRobotSound): _fx.MakeRandomRobotSound(at); break;
            case nameof(FXManager.MakeSlipSound): _fx.MakeSlipSound(at); break;
            case nameof(FXManager.DoUnpossesionEffect): _fx.DoUnpossesionEffect(_target); break;
            case nameof(FXManager.DoPossessionEffect): _fx.DoPossessionEffect(_possessable, _ghost); break;
            default: throw new InvalidOperationException($"no effect {Effect}");
        }
        _host.Step(FramesPerPlay);
    }
}
