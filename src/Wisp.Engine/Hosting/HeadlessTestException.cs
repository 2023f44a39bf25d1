namespace Wisp.Engine.Hosting;

/// <summary>A step of a headless run that could not be done: a condition that never came, a widget a finger cannot reach, a node that is not there.</summary>
public sealed class HeadlessTestException(string message) : Exception(message);
