namespace Wisp.Fuzz;

/// <summary>An undamaged file: its name (a content path, or a data file's name) and its bytes.</summary>
public sealed record FuzzSeed(string Name, byte[] Bytes);
