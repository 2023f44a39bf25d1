using Wisp.Engine.Input;

namespace Wisp.Game.Core;

/// <summary>The back key: Escape on a keyboard, B on a gamepad (the desktop reports it as Escape too), the phone's back button.</summary>
public static class BackKey
{
    /// <summary>The back key went down this frame.</summary>
    public static bool Pressed => Input.GetKeyDown(Key.Escape);
}
