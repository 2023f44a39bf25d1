namespace Wisp.Game.Core;

/// <summary>Why a level was lost, said in a word on the lose panel; the first reason of a level stands.</summary>
public enum LoseReason
{
    /// <summary>A guard's gaze or a vacuum took the ghost: sucked in.</summary>
    Caught,

    /// <summary>A laser: a flash and a burst.</summary>
    Zapped,

    /// <summary>A deadly touch, a trap, a shot or a blast: the ghost pops.</summary>
    Popped,
}
