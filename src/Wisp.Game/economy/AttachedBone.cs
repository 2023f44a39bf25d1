namespace Wisp.Game.Economy;

/// <summary>Where a skin's model is attached on a character.</summary>
public enum AttachedBone
{
    Head = 0,
    Body = 1,
}
