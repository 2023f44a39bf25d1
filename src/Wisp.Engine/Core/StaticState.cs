namespace Wisp.Engine.Core;

/// <summary>
/// Class-wide state (shared events, once-per-run flags, single-instance references) lives for one
/// run. Classes that hold such state register a reset here; every new run starts by calling them.
/// </summary>
public static class StaticState
{
    private static readonly List<Action> Resets = new();
    private static readonly object Gate = new();

    /// <summary>Registers code that puts class-wide state back to its start values.</summary>
    public static void Register(Action reset)
    {
        lock (Gate) Resets.Add(reset);
    }

    /// <summary>Runs every registered reset.</summary>
    public static void ResetAll()
    {
        Action[] all;
        lock (Gate) all = Resets.ToArray();
        foreach (var r in all) r();
    }
}
