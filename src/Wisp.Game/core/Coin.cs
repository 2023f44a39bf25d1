namespace Wisp.Game.Core;

/// <summary>A coin in the level: one more coin for this level when collected.</summary>
public class Coin : Pickup
{
    public override void PickUpEffects()
    {
        var game = GameManager.get;
        if (Alive(game.currenciesManager)) game.currenciesManager.AddLevelCurrency(1);
        if (Alive(game.fxManager)) game.fxManager.MakeCoinPickupEffect(Position);
    }
}
