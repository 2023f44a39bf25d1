namespace Wisp.Game.Core;

/// <summary>A pickup that makes the ghost stronger.</summary>
public class PowerUp : Pickup
{
    public override void PickUpEffects()
    {
        base.PickUpEffects();
        var ghost = GameManager.get.currentMainCharacter;
        if (Alive(ghost)) ghost.BecomeStronger();
    }
}
