namespace Wisp.Engine.Services;

/// <summary>One haptic request: its kind, the frame it came in, and whether vibration was on.</summary>
public readonly record struct HapticRequest(HapticKind Kind, int Frame, bool Delivered);
