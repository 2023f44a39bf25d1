namespace Wisp.Game;

/// <summary>A coin in the level: one more coin for this level when collected.</summary>
public class Coin : Pickup
{
    public override void PickUpEffects()
    {
        GameManager.get.currenciesManager!.coinsThisLevel += 1;
        GameManager.get.fxManager!.MakeCoinPickupEffect(Position);
    }
}
