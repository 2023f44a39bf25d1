namespace Wisp.Game.Core;

/// <summary>Small numeric helpers shared by the game.</summary>
public static class ExtensionMethods
{
    /// <summary>
    /// Maps <paramref name="value"/> linearly from [from1, to1] onto [from2, to2], without clamping. An
    /// empty range (from1 = to1) counts as reached and gives to2, never a division by zero.
    /// </summary>
    public static float Remap(this float value, float from1, float to1, float from2, float to2) =>
        to1 == from1 ? to2 : (value - from1) / (to1 - from1) * (to2 - from2) + from2;
}
