namespace Wisp.Game.Economy;

/// <summary>A shop slot's state; slots use the first two.</summary>
public enum SlotState
{
    Unlocked = 0,
    Locked = 1,
    Unlocking = 2,
}
