namespace Wisp.Engine.Input;

/// <summary>
/// Plays a source made on one screen size on another: contacts and the pointer are scaled from
/// <see cref="From"/> to <see cref="To"/>, so a recording made at 1080 × 1920 touches the same
/// places of a 540 × 960 picture. Keys, buttons, axes and text pass through unchanged.
/// </summary>
public sealed class ScreenScaledInput : IInputSource
{
    private readonly IInputSource _inner;

    public ScreenScaledInput(IInputSource inner, Vector2 from)
    {
        ArgumentNullException.ThrowIfNull(inner);
        _inner = inner;
        From = from;
        To = from;
    }

    /// <summary>The screen size the source's points are in.</summary>
    public Vector2 From { get; }

    /// <summary>The screen size the game runs on now; hosts set it every frame.</summary>
    public Vector2 To { get; set; }

    public void Poll(int frame, RawInput raw)
    {
        _inner.Poll(frame, raw);
        if (From.X < 1f || From.Y < 1f || To == From) return;
        var scale = new Vector2(To.X / From.X, To.Y / From.Y);
        var contacts = raw.Contacts;
        for (int i = 0; i < contacts.Count; i++) contacts[i] = (contacts[i].Id, contacts[i].Position * scale);
        raw.Pointer *= scale;
    }
}
