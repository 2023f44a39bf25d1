namespace Wisp.Fuzz;

/// <summary>A case that ran without an exception but broke a promise (a value written that does not read back, an unreadable line).</summary>
public sealed class FuzzFault(string message) : Exception(message);
