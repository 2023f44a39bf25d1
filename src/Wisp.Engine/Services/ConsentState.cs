namespace Wisp.Engine.Services;

/// <summary>Where the player's consent decision stands.</summary>
public enum ConsentState
{
    Unknown,
    Shown,
    Given,
    Denied,
}
