namespace Wisp.Game;

/// <summary>The possessable mine cart: changes lanes on horizontal swipes.</summary>
public class ControllableMineCart : Component
{
    /// <summary>Moves the cart one lane to the right.</summary>
    public virtual void OnSwipeRight() { }

    /// <summary>Moves the cart one lane to the left.</summary>
    public virtual void OnSwipeLeft() { }
}
