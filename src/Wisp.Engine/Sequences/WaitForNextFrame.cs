namespace Wisp.Engine.Sequences;

/// <summary>Waits for the next frame.</summary>
public sealed class WaitForNextFrame : Wait
{
    internal WaitForNextFrame() { }
}
