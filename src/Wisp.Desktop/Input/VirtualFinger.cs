using Wisp.Engine.Input;

namespace Wisp.Desktop.Input;

/// <summary>
/// The finger that the direction keys and the gamepad stick play with: a push puts it down at the
/// picture's centre and then holds it deflected that way; letting go brings it back to the centre,
/// still down (the joystick then raises zero, so what is driven stops); a lift takes it away.
/// </summary>
public sealed class VirtualFinger
{
    /// <summary>The touch id the virtual finger reports.</summary>
    public const int FingerId = 0;

    private bool _down;

    /// <summary>Fraction of the picture's width that a full push deflects the finger.</summary>
    public float Reach { get; set; } = 0.2f;

    /// <summary>The finger is on the screen.</summary>
    public bool Down => _down;

    /// <summary>Adds this frame's contact, if any, for a direction (length at most 1), a lift and whether a real finger is down.</summary>
    public void Apply(Vector2 direction, bool lift, bool realFinger, Vector2 pictureSize, RawInput raw)
    {
        // The real finger wins over the virtual one; a lift takes it off the screen.
        if (realFinger || lift)
        {
            _down = false;
            return;
        }
        var centre = pictureSize * 0.5f;
        if (!_down)
        {
            if (direction == Vector2.Zero) return;
            // The finger lands at the centre on its first frame, then moves, so a drag reads as one.
            _down = true;
            raw.Contacts.Add((FingerId, centre));
            return;
        }
        raw.Contacts.Add((FingerId, centre + direction * (Reach * pictureSize.X)));
    }

    /// <summary>Takes the finger off the screen without a report (input blocked).</summary>
    public void Lift() => _down = false;
}
