namespace Wisp.Engine.Input;

/// <summary>
/// A device (or a script) that reports, once a frame, which contacts are down where, which keys are
/// held and where the pointer is. The input model derives phases and movement from it.
/// </summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="raw"/> with the state for frame <paramref name="frame"/>.</summary>
    void Poll(int frame, RawInput raw);
}
