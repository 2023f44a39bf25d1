namespace Wisp.Engine.Input;

/// <summary>A finger on the screen this frame; positions in pixels, origin bottom left, y up.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase)
{
    /// <summary>True when the touch began on an interactable interface widget; gameplay ignores it.</summary>
    public bool OverUI { get; init; }
}
